/*
 * Checks how `VoiceTracker` turns the list of voices for each frame into start, update and stop
 * calls. The tests pass it local callbacks that record what they were asked to do, so no sound
 * device is involved. Successive `Sync` calls on one tracker play the part of successive frames,
 * and each depends on what the last one left.
 */
using Dohyo.Desktop.Audio;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Desktop.Tests.Audio;

public class VoiceTrackerTests
{
    private sealed class Handle(long id)
    {
        public long Id { get; } = id;

        public List<AudioVoice> Updates { get; } = [];

        public bool Stopped { get; set; }
    }

    [Fact]
    public void New_voices_start_known_ones_update_and_vanished_ones_stop()
    {
        using var game = Rendering.RenderTestGame.Start();
        var source = game.Run(() => new SceneObject("Drums").AddComponent<AudioSource>());
        var clip = AudioClip.Silence("beat", 1f);
        AudioVoice Voice(long id, float volume = 1f, bool paused = false) => new(id, source, clip, 0f, volume, 1f, false, paused, false);

        var tracker = new VoiceTracker<Handle>();
        var started = new List<Handle>();
        var stopped = new List<Handle>();
        Handle Start(AudioVoice v)
        {
            var h = new Handle(v.Id);
            started.Add(h);
            return h;
        }

        void Update(AudioVoice v, Handle h) => h.Updates.Add(v);
        void Stop(Handle h)
        {
            h.Stopped = true;
            stopped.Add(h);
        }

        tracker.Sync([Voice(1), Voice(2)], Start, Update, Stop);
        Assert.Equal([1L, 2L], started.Select(h => h.Id));

        // Compared with the first frame, 1 is missing and must stop, 2 is known and must be
        // updated without a new start, and 3 is new.
        tracker.Sync([Voice(2, volume: 0.5f, paused: true), Voice(3)], Start, Update, Stop);
        Assert.Equal([1L, 2L, 3L], started.Select(h => h.Id));
        Assert.Equal([1L], stopped.Select(h => h.Id));
        var two = started[1];
        // A single update also shows that the first frame only started voice 2 and didn't update
        // it as well.
        Assert.Equal(0.5f, Assert.Single(two.Updates).Volume);
        Assert.True(two.Updates[0].IsPaused);

        // a repeated id in one frame is one sound
        tracker.Sync([Voice(3), Voice(3)], Start, Update, Stop);
        Assert.Equal(1, tracker.Count);
        Assert.True(two.Stopped);

        tracker.StopAll(Stop);
        Assert.Equal(0, tracker.Count);
        // Voices 1 and 2 were stopped by earlier frames, so `StopAll` had only 3 left to stop.
        Assert.All(started, h => Assert.True(h.Stopped));
    }

    [Fact]
    public void A_voice_that_cannot_start_is_tried_again_next_frame()
    {
        using var game = Rendering.RenderTestGame.Start();
        var source = game.Run(() => new SceneObject("Crowd").AddComponent<AudioSource>());
        var voice = new AudioVoice(7, source, AudioClip.Silence("hush", 1f), 0f, 1f, 1f, true, false, false);
        var tracker = new VoiceTracker<Handle>();
        var attempts = 0;

        // A null handle leaves the id untracked, so the next frame treats voice 7 as new and calls
        // start again.
        tracker.Sync([voice], _ => { attempts++; return null; }, (_, _) => { }, _ => { });
        tracker.Sync([voice], _ => { attempts++; return new Handle(7); }, (_, _) => { }, _ => { });

        Assert.Equal(2, attempts);
        Assert.True(tracker.IsPlaying(7));
    }
}
