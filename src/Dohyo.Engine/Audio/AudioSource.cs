using Dohyo.Engine.Core;

namespace Dohyo.Engine.Audio;

/// <summary>
/// Plays a clip (and one-shots) into a mixer group. The play position advances with the
/// frame's unscaled time, as heard sound is not slowed by the time scale, unless
/// <see cref="FollowsTimeScale"/>; a clip that does not loop stops when it has played
/// through. Enabling a source with <see cref="PlayOnAwake"/> starts its clip; disabling it
/// stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private long _startFrame = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0 to 3 (clamped); 2 plays twice as fast and an octave up.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    public bool FollowsTimeScale { get; set; }

    /// <summary>The mixer group it plays into; null plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Position in the clip, in seconds.</summary>
    public float Time
    {
        get => _time;
        set => _time = Clip is null || float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, Clip.Length);
    }

    /// <summary>Changes with every start, so the host can tell a restart from a sound that goes on.</summary>
    public long PlayId { get; private set; }

    /// <summary>Volume, mute and the group's gain together, 0 to 1.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (OutputGroup?.Gain ?? 1f);

    private AudioSystem System => Context.System<AudioSystem>();

    /// <summary>Starts the clip from its beginning (a restart when it was playing). Without a clip it does nothing.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayId = System.NextVoiceId();
        _startFrame = Context.Time.FrameCount;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
        System.StopOneShots(this);
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void UnPause()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Plays a clip once over whatever else this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsActiveAndEnabled)
        {
            System.AddOneShot(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f));
        }
    }

    protected internal override void OnEnable()
    {
        System.Register(this);
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }

    internal void Advance(float delta, long frame)
    {
        // a start during a frame plays from the end of that frame, when the host hears it
        if (!IsPlaying || Clip is null || frame == _startFrame)
        {
            return;
        }

        var length = Clip.Length;
        _time += delta * _pitch;
        if (_time < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            _time %= length;
        }
        else
        {
            IsPlaying = false;
            _time = 0f;
        }
    }
}
