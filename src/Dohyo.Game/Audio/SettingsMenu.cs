using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Audio;

/// <summary>Drives the mixer's exposed "volume" (decibels, on the game mixer's master) from a volume slider.</summary>
public sealed class SettingsMenu : Component
{
    /// <summary>The mixer's exposed parameter this menu sets.</summary>
    public const string VolumeParameter = "volume";

    public AudioMixer? audioMixer;

    /// <summary>Sets the mixer's "volume" to the slider's value, unchanged.</summary>
    public void SetVolume(float volume)
    {
        if (audioMixer is not null && !audioMixer.SetFloat(VolumeParameter, volume))
        {
            Context.Log.Warning($"audio: the mixer '{audioMixer.Name}' exposes no \"{VolumeParameter}\"");
        }
    }
}
