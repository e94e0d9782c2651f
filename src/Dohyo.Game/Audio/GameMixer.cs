using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Audio;

/// <summary>
/// The game's audio mixer, one per game, as a mixer asset every scene shares: a "Music" and an "Effects" group
/// under the master, whose volume is the exposed parameter "volume" in decibels (0 is full, -80 silent).
/// </summary>
public static class GameMixer
{
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";

    /// <summary>The quietest the volume slider goes, in decibels: silence.</summary>
    public const float MinVolumeDb = AudioMixer.SilentDb;

    public const float MaxVolumeDb = 0f;

    private static readonly ContextStatic<AudioMixer> _mixer = new(Make);

    /// <summary>The mixer of this game.</summary>
    public static AudioMixer Of(GameContext context) => _mixer.Get(context);

    public static AudioMixerGroup Music(GameContext context) => Of(context).FindGroup(MusicGroup)!;

    public static AudioMixerGroup Effects(GameContext context) => Of(context).FindGroup(EffectsGroup)!;

    private static AudioMixer Make()
    {
        var mixer = new AudioMixer("Dohyo");
        mixer.ExposeParameter(SettingsMenu.VolumeParameter, MaxVolumeDb);
        mixer.Master.VolumeParameter = SettingsMenu.VolumeParameter;
        mixer.AddGroup(MusicGroup);
        mixer.AddGroup(EffectsGroup);
        return mixer;
    }
}
