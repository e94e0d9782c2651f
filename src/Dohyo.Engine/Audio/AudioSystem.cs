/*
 * Tracks the sources that AudioSource registers on enable and the one-shots they start.
 * AfterUpdate moves the play positions, and FrameEnd then rebuilds the voice list from them, so
 * the list reflects everything that happened in the frame. Clips and one-shots draw their ids from
 * one counter, which lets a host compare ids across both kinds.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Audio;

/// <summary>
/// The sound of one game: it moves every playing source along each frame and lists what the
/// host should be playing (<see cref="Voices"/>). Nothing is heard here; the host plays the
/// voices.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<OneShot> _oneShots = new(16);
    private readonly List<AudioVoice> _voices = new(32);
    private long _lastId;
    private float _masterVolume = 1f;

    public override int Order => 90;

    /// <summary>Every sound to play as of the end of the last frame, paused ones included.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Scales every voice, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every sound where it is (the voices stay listed, paused).</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Rebuilds <see cref="Voices"/> now.</summary>
    public void RefreshVoices()
    {
        // The same list is refilled each time, so a reference to Voices shows the new contents
        // after a refresh.
        _voices.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if ((source.IsPlaying || source.IsPaused) && source.Clip is not null)
            {
                _voices.Add(new AudioVoice(source.PlayId, source, source.Clip, source.Time, source.EffectiveVolume * _masterVolume,
                    source.Pitch, source.Loop, Paused || source.IsPaused, IsOneShot: false));
            }
        }

        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            // Volume and pitch are read from the source at each refresh, so changing the source
            // alters shots already under way. An effective volume of 0.5, a scale of 0.5 and a
            // master of 0.8 give 0.2.
            _voices.Add(new AudioVoice(shot.Id, shot.Source, shot.Clip, shot.Position, shot.Source.EffectiveVolume * shot.Scale * _masterVolume,
                shot.Source.Pitch, Loop: false, Paused, IsOneShot: true));
        }
    }

    internal long NextVoiceId() => ++_lastId;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void AddOneShot(AudioSource source, AudioClip clip, float scale) =>
        _oneShots.Add(new OneShot(NextVoiceId(), source, clip, scale, Context.Time.FrameCount));

    internal void StopOneShots(AudioSource source)
    {
        // Walks backwards so that RemoveAt shifts only entries already checked.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Source == source)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    protected internal override void AfterUpdate()
    {
        // Only the movement is skipped; FrameEnd still lists the voices, marked as paused.
        if (Paused)
        {
            return;
        }

        var time = Context.Time;
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            source.Advance(source.FollowsTimeScale ? time.DeltaTime : time.UnscaledDeltaTime, time.FrameCount);
        }

        // Survivors are packed to the front in order, without a second list. If the middle of
        // three shots ends, the third moves to index 1, kept becomes 2 and RemoveRange drops the
        // one leftover.
        var kept = 0;
        for (var i = 0; i < _oneShots.Count; i++)
        {
            var shot = _oneShots[i];
            // A shot started in this frame stays at position 0, as AudioSource.Advance does for
            // clips.
            if (shot.StartFrame == time.FrameCount)
            {
                _oneShots[kept++] = shot;
                continue;
            }

            var delta = shot.Source.FollowsTimeScale ? time.DeltaTime : time.UnscaledDeltaTime;
            // The shot is a struct copy, so the new position lasts only because the copy is
            // written back below.
            shot.Position += delta * shot.Source.Pitch;
            if (shot.Position < shot.Clip.Length)
            {
                _oneShots[kept++] = shot;
            }
        }

        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }

    protected internal override void FrameEnd() => RefreshVoices();

    protected internal override void Shutdown()
    {
        _oneShots.Clear();
        _voices.Clear();
    }

    private struct OneShot(long id, AudioSource source, AudioClip clip, float scale, long startFrame)
    {
        public readonly long Id = id;
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public readonly long StartFrame = startFrame;
        public float Position;
    }
}
