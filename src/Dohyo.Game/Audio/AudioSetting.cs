using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Audio;

/// <summary>
/// Puts the stored music and effects volumes on a scene's sources when the scene starts. On a first run it only
/// writes the defaults and leaves the sources at the layout's volumes until the next scene start.
/// </summary>
public sealed class AudioSetting : Component
{
    public const string FirstPlay = "FirstPlay";
    public const string BackgroundPref = "BackgroundPref";
    public const string SoundEffectsPref = "SoundEffectsPref";

    /// <summary>Music volume of a first run that reaches a scene with these settings before the settings screen.</summary>
    public const float DefaultBackground = 0.27f;

    public const float DefaultSoundEffects = 0.75f;

    public AudioSource? backgroundAudio;

    /// <summary>The scene's effects sources; an empty entry is passed over.</summary>
    public AudioSource?[] soundEffectsAudio = [];

    private int firstPlayInt;
    private float backgroundFloat;
    private float soundEffectsFloat;

    /// <summary>Reads the two stored volumes and puts them on the sources.</summary>
    public void ContinueSetting()
    {
        var preferences = Context.Preferences;
        backgroundFloat = preferences.GetFloat(BackgroundPref);
        soundEffectsFloat = preferences.GetFloat(SoundEffectsPref);
        if (!backgroundAudio.IsMissing())
        {
            backgroundAudio.Volume = backgroundFloat;
        }

        foreach (var source in soundEffectsAudio)
        {
            if (!source.IsMissing())
            {
                source.Volume = soundEffectsFloat;
            }
        }
    }

    protected override void Awake()
    {
        var preferences = Context.Preferences;
        firstPlayInt = preferences.GetInt(FirstPlay);
        if (firstPlayInt != 0)
        {
            ContinueSetting();
            return;
        }

        backgroundFloat = DefaultBackground;
        soundEffectsFloat = DefaultSoundEffects;
        preferences.SetFloat(BackgroundPref, backgroundFloat);
        preferences.SetFloat(SoundEffectsPref, soundEffectsFloat);
        preferences.SetInt(FirstPlay, -1);
    }
}
