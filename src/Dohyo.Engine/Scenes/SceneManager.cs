using Dohyo.Engine.Core;

namespace Dohyo.Engine.Scenes;

/// <summary>
/// The build list of a game and the scene that is loaded. A load is carried out at the end of
/// the frame in which it is asked for: every object not kept across loads is destroyed, then
/// the new scene's layout builds its objects, and all of them wake before any starts.
/// </summary>
public sealed class SceneManager
{
    private readonly GameContext _context;
    private readonly List<SceneDefinition> _buildList = [];
    private SceneDefinition? _pending;

    internal SceneManager(GameContext context)
    {
        _context = context;
    }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Name of the loaded scene ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Build index of the loaded scene (-1 before the first load).</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>True between a load request and the end of that frame.</summary>
    public bool IsLoadPending => _pending is not null;

    /// <summary>Raised after a scene's objects are built and awake, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene at the end of the build list; its index is its position.</summary>
    public int Register(string name, Action<GameContext> build)
    {
        if (_buildList.Exists(s => s.Name == name))
        {
            throw new ArgumentException($"a scene named '{name}' is already in the build list", nameof(name));
        }

        _buildList.Add(new SceneDefinition(name, build));
        return _buildList.Count - 1;
    }

    public int IndexOf(string name) => _buildList.FindIndex(s => s.Name == name);

    /// <summary>Asks for a scene by name; an unknown name is logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        var scene = _buildList.Find(s => s.Name == name);
        if (scene is null)
        {
            _context.Log.Error($"cannot load scene '{name}': it is not in the build list");
            return false;
        }

        _pending = scene;
        return true;
    }

    /// <summary>Asks for a scene by build index; an index outside the list is logged and ignored.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _context.Log.Error($"cannot load scene {buildIndex}: the build list has {_buildList.Count} scenes");
            return false;
        }

        _pending = _buildList[buildIndex];
        return true;
    }

    /// <summary>Carries out a pending load now (the frame loop does this at the end of each frame).</summary>
    public void ApplyPendingLoad()
    {
        if (_pending is not { } scene)
        {
            return;
        }

        _pending = null;
        using var scope = _context.Enter();
        _context.Objects.DestroySceneObjects();
        ActiveSceneName = scene.Name;
        ActiveSceneIndex = _buildList.IndexOf(scene);
        _context.BeginBuild();
        try
        {
            scene.Build(_context);
        }
        catch (Exception error)
        {
            _context.Log.Error($"building scene '{scene.Name}' failed: {error}");
        }
        finally
        {
            _context.EndBuild();
        }

        try
        {
            SceneLoaded?.Invoke(scene.Name);
        }
        catch (Exception error)
        {
            _context.Log.Error($"a scene-loaded handler failed: {error}");
        }
    }

    /// <summary>Keeps a root object (and its children) when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        var root = sceneObject.Transform.Root.SceneObject;
        root.KeptAcrossLoads = true;
    }
}
