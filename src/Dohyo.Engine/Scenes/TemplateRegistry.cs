using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Scenes;

/// <summary>
/// Named builders of object trees. <see cref="Spawn"/> builds one, places it, and wakes all of
/// its components together, as a scene load does.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly GameContext _context;
    private readonly Dictionary<string, Func<GameContext, SceneObject>> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameContext context)
    {
        _context = context;
    }

    public IEnumerable<string> Names => _templates.Keys;

    public void Register(string name, Func<GameContext, SceneObject> build)
    {
        if (!_templates.TryAdd(name, build))
        {
            throw new ArgumentException($"a template named '{name}' is already registered", nameof(name));
        }
    }

    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>Builds the template at a place; an unknown name is logged and gives null.</summary>
    public SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, SceneObject? parent = null, Action<SceneObject>? beforeAwake = null)
    {
        if (!_templates.TryGetValue(name, out var build))
        {
            _context.Log.Error($"cannot spawn '{name}': no template has that name");
            return null;
        }

        using var scope = _context.Enter();
        _context.BeginBuild();
        SceneObject? root = null;
        try
        {
            root = build(_context);
            if (parent is not null)
            {
                root.Transform.SetParent(parent.Transform, false);
            }

            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            beforeAwake?.Invoke(root);
            return root;
        }
        catch (Exception error)
        {
            _context.Log.Error($"spawning '{name}' failed: {error}");
            root?.Destroy();
            return null;
        }
        finally
        {
            _context.EndBuild();
        }
    }
}
