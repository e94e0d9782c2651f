namespace Dohyo.Engine.Audio;

/// <summary>
/// One sound the host should be playing now. <see cref="Id"/> is new for every start (a
/// <c>Play</c> or a one-shot), so the host starts a voice whose id it has not seen and stops
/// those that are gone.
/// </summary>
public readonly record struct AudioVoice(
    long Id,
    AudioSource Source,
    AudioClip Clip,
    float Position,
    float Volume,
    float Pitch,
    bool Loop,
    bool IsPaused,
    bool IsOneShot);
