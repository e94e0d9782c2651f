using Raylib_cs;

namespace Dohyo.Desktop.Audio;

/// <summary>
/// Sound output through raylib. Without an audio device every call is accepted and does nothing: the game
/// runs silent, and the log says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<object, Sound> _sounds = new(ReferenceEqualityComparer.Instance);

    private AudioOutput(bool silent) => IsSilent = silent;

    public bool IsSilent { get; }

    public static AudioOutput Open(Action<string> log)
    {
        if (Environment.GetEnvironmentVariable("DOHYO_AUDIO") is "0" or "off")
        {
            log("audio: switched off by DOHYO_AUDIO; the game runs silent");
            return new AudioOutput(true);
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("audio: no output device; the game runs silent");
            return new AudioOutput(true);
        }

        return new AudioOutput(false);
    }

    /// <summary>Uploads a clip of interleaved float samples once, keyed by the clip object; later calls reuse it.</summary>
    public bool Prepare(object clip, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        if (IsSilent || samples.IsEmpty || sampleRate <= 0 || channels is < 1 or > 2)
        {
            return false;
        }

        if (_sounds.ContainsKey(clip))
        {
            return true;
        }

        var frames = samples.Length / channels;
        var data = (float*)Raylib.MemAlloc((uint)(frames * channels * sizeof(float)));
        samples[..(frames * channels)].CopyTo(new Span<float>(data, frames * channels));
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)sampleRate, SampleSize = 32, Channels = (uint)channels, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            return false;
        }

        _sounds.Add(clip, sound);
        return true;
    }

    public void Play(object clip, float volume)
    {
        if (!IsSilent && _sounds.TryGetValue(clip, out var sound))
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(sound);
        }
    }

    public void SetVolume(object clip, float volume)
    {
        if (!IsSilent && _sounds.TryGetValue(clip, out var sound))
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Stop(object clip)
    {
        if (!IsSilent && _sounds.TryGetValue(clip, out var sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public bool IsPlaying(object clip) => !IsSilent && _sounds.TryGetValue(clip, out var sound) && Raylib.IsSoundPlaying(sound);

    public void Dispose()
    {
        if (IsSilent)
        {
            return;
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
