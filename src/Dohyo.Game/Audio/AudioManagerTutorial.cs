using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Audio;

/// <summary>
/// The settings screen's sound: the music and effects sliders, which set the volumes of the screen's sources at
/// once and are stored only when the game loses focus, and the graphics quality drop-down. The first time any
/// sound settings are shown, it writes the defaults (quiet music, lively effects).
/// </summary>
public sealed class AudioManagerTutorial : Component
{
    public const string FirstPlay = "FirstPlay";
    public const string BackgroundPref = "BackgroundPref";
    public const string SoundEffectsPref = "SoundEffectsPref";

    /// <summary>Music volume of a first run that opens these settings before any scene applied sound settings.</summary>
    public const float DefaultBackground = 0.125f;

    public const float DefaultSoundEffects = 0.75f;

    public Slider? backgroundSlider;
    public Slider? soundEffectSlider;
    public AudioSource? backgroundAudio;
    public AudioSource?[] soundEffectsAudio = [];
    public Dropdown? QualityDropdown;

    private int firstPlayInt;
    private float backgroundFloat;
    private float soundEffectsFloat;

    /// <summary>Sets the music source to the music slider and every effects source to the effects slider.</summary>
    public void UpdateSound()
    {
        if (!backgroundAudio.IsMissing() && backgroundSlider is not null)
        {
            backgroundAudio.Volume = backgroundSlider.Value;
        }

        if (soundEffectSlider is null)
        {
            return;
        }

        foreach (var source in soundEffectsAudio)
        {
            if (!source.IsMissing())
            {
                source.Volume = soundEffectSlider.Value;
            }
        }
    }

    /// <summary>Stores the two sliders' values.</summary>
    public void SaveSoundSettings()
    {
        var preferences = Context.Preferences;
        if (backgroundSlider is not null)
        {
            preferences.SetFloat(BackgroundPref, backgroundSlider.Value);
        }

        if (soundEffectSlider is not null)
        {
            preferences.SetFloat(SoundEffectsPref, soundEffectSlider.Value);
        }
    }

    /// <summary>Switches the graphics quality to the level chosen in the drop-down.</summary>
    public void SetQuality()
    {
        if (QualityDropdown is not null)
        {
            Context.Platform().SetQualityLevel(QualityDropdown.Value);
        }
    }

    protected override void Start()
    {
        var preferences = Context.Preferences;
        firstPlayInt = preferences.GetInt(FirstPlay);
        if (firstPlayInt != 0)
        {
            backgroundFloat = preferences.GetFloat(BackgroundPref);
            SetSlider(backgroundSlider, backgroundFloat);
            soundEffectsFloat = preferences.GetFloat(SoundEffectsPref);
            SetSlider(soundEffectSlider, soundEffectsFloat);
            return;
        }

        backgroundFloat = DefaultBackground;
        soundEffectsFloat = DefaultSoundEffects;
        SetSlider(backgroundSlider, backgroundFloat);
        SetSlider(soundEffectSlider, soundEffectsFloat);
        preferences.SetFloat(BackgroundPref, backgroundFloat);
        preferences.SetFloat(SoundEffectsPref, soundEffectsFloat);
        preferences.SetInt(FirstPlay, -1);
    }

    /// <summary>Leaving the game stores the sliders; coming back changes nothing.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveSoundSettings();
        }
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }
}
