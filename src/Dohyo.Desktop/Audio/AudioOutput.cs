using Dohyo.Engine.Audio;
using Raylib_cs;

namespace Dohyo.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib: one uploaded sound per clip, one alias of it per voice so a clip
/// can sound several times at once. Without an audio device every call is accepted and does nothing: the game
/// runs silent, and the log says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly VoiceTracker<PlayingVoice> _voices = new();
    private readonly Action<string> _log;

    private AudioOutput(bool silent, Action<string> log)
    {
        IsSilent = silent;
        _log = log;
    }

    public bool IsSilent { get; }

    public int PlayingCount => _voices.Count;

    /// <param name="enabled">False for screenshots and benchmarks, which run on a manual clock and need no sound.</param>
    public static AudioOutput Open(Action<string> log, bool enabled = true)
    {
        if (!enabled)
        {
            return new AudioOutput(true, log);
        }

        if (Environment.GetEnvironmentVariable("DOHYO_AUDIO") is "0" or "off")
        {
            log("audio: switched off by DOHYO_AUDIO; the game runs silent");
            return new AudioOutput(true, log);
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("audio: no output device; the game runs silent");
            return new AudioOutput(true, log);
        }

        return new AudioOutput(false, log);
    }

    /// <summary>Brings the playing sounds in line with this frame's voices.</summary>
    public void Sync(IReadOnlyList<AudioVoice> voices)
    {
        if (IsSilent)
        {
            return;
        }

        _voices.Sync(voices, Start, Update, Stop);
    }

    private PlayingVoice? Start(AudioVoice voice)
    {
        if (!_clips.TryGetValue(voice.Clip, out var sound))
        {
            sound = Upload(voice.Clip);
            _clips.Add(voice.Clip, sound);
        }

        if (sound.FrameCount == 0)
        {
            return null;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        var playing = new PlayingVoice(alias);
        Apply(voice, playing);
        if (!voice.IsPaused)
        {
            Raylib.PlaySound(alias);
        }

        return playing;
    }

    private static void Update(AudioVoice voice, PlayingVoice playing)
    {
        Apply(voice, playing);
        if (voice.IsPaused)
        {
            if (!playing.Paused)
            {
                Raylib.PauseSound(playing.Sound);
                playing.Paused = true;
            }

            return;
        }

        if (playing.Paused)
        {
            Raylib.ResumeSound(playing.Sound);
            playing.Paused = false;
        }
        else if (voice.Loop && !Raylib.IsSoundPlaying(playing.Sound))
        {
            // raylib sounds do not loop by themselves: start the clip over when it ends
            Raylib.PlaySound(playing.Sound);
        }
    }

    private static void Apply(AudioVoice voice, PlayingVoice playing)
    {
        Raylib.SetSoundVolume(playing.Sound, Math.Clamp(voice.Volume, 0f, 1f));
        Raylib.SetSoundPitch(playing.Sound, Math.Clamp(voice.Pitch, 0.05f, 8f));
    }

    private static void Stop(PlayingVoice playing)
    {
        Raylib.StopSound(playing.Sound);
        Raylib.UnloadSoundAlias(playing.Sound);
    }

    private Sound Upload(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.IsEmpty || clip.Channels is < 1 or > 2)
        {
            _log($"audio: clip '{clip.Name}' has no playable samples ({clip.Channels} channels); it stays silent");
            return default;
        }

        var data = (float*)Raylib.MemAlloc((uint)(samples.Length * sizeof(float)));
        samples.CopyTo(new Span<float>(data, samples.Length));
        var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (IsSilent)
        {
            return;
        }

        _voices.StopAll(Stop);
        foreach (var sound in _clips.Values)
        {
            if (sound.FrameCount > 0)
            {
                Raylib.UnloadSound(sound);
            }
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class PlayingVoice(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Paused { get; set; }
    }
}
