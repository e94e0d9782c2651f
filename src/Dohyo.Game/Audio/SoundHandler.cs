using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Audio;

/// <summary>
/// The menu music: started by the first handler enabled outside the fight scene, whose object then lives across
/// scene loads, so the music runs on through the menu scenes. In the fight scene the source is switched off
/// (which stops it); back in a menu it is switched on again, and a source that plays on waking starts its clip over.
/// </summary>
public sealed class SoundHandler : Component
{
    /// <summary>The scene in which the menu music is silent.</summary>
    public const string FightScene = "GameSceneMultiplayer";

    private static readonly ContextStatic<SoundHandler?> _playing = new();

    /// <summary>The handler's clips; the first is the menu music.</summary>
    public AudioClip[] clips = [];

    private int scene = -1;
    private string sceneName = "";
    private AudioSource? source;

    /// <summary>The handler whose music plays across scene loads in this game, if any.</summary>
    public static SoundHandler? Playing => _playing.Value.IsMissing() ? null : _playing.Value;

    /// <summary>The audio source of the handler's own object.</summary>
    public AudioSource? Source => source;

    protected override void OnEnable()
    {
        // a menu scene loaded again brings its own handler: the one already playing keeps the music
        if (Playing is { } playing && playing != this)
        {
            Destroy(SceneObject);
            return;
        }

        scene = Context.Scenes.ActiveSceneIndex;
        sceneName = Context.Scenes.ActiveSceneName;
        source = GetComponent<AudioSource>();
        if (sceneName == FightScene || source is null)
        {
            return;
        }

        _playing.Value = this;
        Context.Scenes.KeepAcrossLoads(SceneObject);
        if (clips.Length > 0)
        {
            source.Clip = clips[0];
            source.Play();
        }
    }

    protected override void Update()
    {
        if (source.IsMissing())
        {
            return;
        }

        scene = Context.Scenes.ActiveSceneIndex;
        sceneName = Context.Scenes.ActiveSceneName;
        if (sceneName != FightScene)
        {
            source.Enabled = true;
        }
        else
        {
            source.Enabled = false;
            source.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (_playing.Value == this)
        {
            _playing.Value = null;
        }
    }
}
