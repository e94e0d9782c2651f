using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Audio;

/// <summary>The sound objects a scene's layout places: the menu music, the UI sounds and the component that applies the stored volumes.</summary>
public static class SoundLayout
{
    /// <summary>
    /// The menu music's source: the one already playing across loads, or a new looping one on the game mixer's
    /// music group with its <see cref="SoundHandler"/>, which starts it outside the fight scene.
    /// </summary>
    public static AudioSource MenuMusic(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (SoundHandler.Playing?.Source is { } playing && !playing.IsMissing())
        {
            return playing;
        }

        var music = new SceneObject(context, "MenuMusic");
        var source = music.AddComponent<AudioSource>();
        source.Loop = true;
        source.OutputGroup = GameMixer.Music(context);
        music.AddComponent<SoundHandler>().clips = [Content.MenuAudio.MenuMusic.Loop];
        return source;
    }

    /// <summary>A source for the menu's sound effects on the game mixer's effects group, with its <see cref="UiSounds"/>.</summary>
    public static UiSounds Effects(SceneObject parent, string name = "UiSounds")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sounds = new SceneObject(parent.Context, name, parent);
        var source = sounds.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputGroup = GameMixer.Effects(parent.Context);
        return sounds.AddComponent<UiSounds>();
    }

    /// <summary>Applies the stored volumes to these sources each time the scene starts.</summary>
    public static AudioSetting ApplyStoredVolumes(SceneObject host, AudioSource? music, params AudioSource?[] effects)
    {
        ArgumentNullException.ThrowIfNull(host);
        var setting = host.AddComponent<AudioSetting>();
        setting.backgroundAudio = music;
        setting.soundEffectsAudio = effects;
        return setting;
    }
}
