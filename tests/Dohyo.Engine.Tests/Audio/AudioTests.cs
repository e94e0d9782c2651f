/*
 * Checks audio playback timing, voice bookkeeping, mixer gain and clip generation by stepping a
 * real game context in fixed frames instead of waiting on a clock. xUnit builds a new instance for
 * each test case, so the constructor enters a fresh context and Dispose leaves it. Tests build a
 * source through the helper, advance time with Run or a single Step, then read the source itself
 * or the voice list of the audio system. The voice list is read after a step, because that is when
 * the tests expect it to reflect a change.
 */
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;

    public AudioTests()
    {
        _scope = _context.Enter();
    }

    private AudioSystem Audio => _context.System<AudioSystem>();

    public void Dispose()
    {
        // The scope is left before the context it entered is disposed, so a disposed context is
        // not left current.
        _scope.Dispose();
        _context.Dispose();
    }

    /// <summary>
    /// A low sample rate keeps the buffers small: one second is 1000 frames. The tests look at
    /// timing and volume, not at the sound.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Generate("tone", seconds, t => MathF.Sin((float)(t * 440.0 * 2.0 * Math.PI)), sampleRate: 1000);

    /// <summary>
    /// Builds the source on an inactive object, because play-on-awake acts when the component is
    /// enabled. Activating only after the clip and flags are set lets that first enable see them;
    /// attached to an active object, it would start with no clip.
    /// </summary>
    private AudioSource Source(AudioClip? clip, bool playOnAwake = true, bool loop = false)
    {
        var sceneObject = new SceneObject("speaker");
        sceneObject.SetActive(false);
        var source = sceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        sceneObject.SetActive(true);
        return source;
    }

    private void Run(float seconds)
    {
        // Rounding matters because 0.1 has no exact float form: a quotient just under 9 would be
        // cut to 8 frames by a plain cast.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _context.Step(Frame);
        }
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_when_its_length_has_passed()
    {
        var source = Source(Clip(1f));
        Assert.True(source.IsPlaying);

        Run(0.9f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        Assert.Single(Audio.Voices);

        // Goes to 1.1 s, a whole frame past the end, so float error in the summed time cannot
        // decide the result.
        Run(0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(Audio.Voices);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_position()
    {
        var source = Source(Clip(1f), loop: true);

        Run(2.5f);

        Assert.True(source.IsPlaying);
        // 2.5 s into a 1 s clip is two full passes plus 0.5 s.
        Assert.Equal(0.5f, source.Time, 3);
    }

    /// <summary>
    /// The clip lasts 1 s and the run 0.6 s, so it ends only if the effective rate carries it past
    /// 1 s. Pitch 2 gives 1.2 s and ends, even at time scale 0 when the scale is not followed;
    /// following a scale of 0 gives no progress, and pitch 0.5 reaches just 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f, true)]
    [InlineData(false, 0f, 2f, true)]
    [InlineData(true, 0f, 2f, false)]
    [InlineData(true, 0.25f, 0.5f, false)]
    [InlineData(false, 1f, 0.5f, false)]
    public void Play_position_follows_unscaled_time_unless_the_source_follows_the_time_scale(bool followsTimeScale, float timeScale, float pitch, bool endsWithinHalfASecond)
    {
        var source = Source(Clip(1f), playOnAwake: false);
        source.FollowsTimeScale = followsTimeScale;
        source.Pitch = pitch;
        source.Play();
        _context.Time.TimeScale = timeScale;

        Run(0.6f);

        Assert.Equal(!endsWithinHalfASecond, source.IsPlaying);
    }

    [Fact]
    public void Enabling_plays_the_clip_from_the_start_and_disabling_stops_it()
    {
        var source = Source(Clip(5f));
        var firstId = source.PlayId;
        Run(1f);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        _context.Step(Frame);
        Assert.Empty(Audio.Voices);

        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // A restart counts as a new play with its own id, so the two plays of one source can be
        // told apart.
        Assert.NotEqual(firstId, source.PlayId);

        var silent = Source(Clip(5f), playOnAwake: false);
        Assert.False(silent.IsPlaying);
        Source(null).Play();
        _context.Step(Frame);
        // The one voice is the re-enabled source: neither the silent source nor playing without a
        // clip adds one.
        Assert.Single(Audio.Voices);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var source = Source(Clip(5f));
        Run(1f);
        source.Pause();
        Run(1f);

        Assert.False(source.IsPlaying);
        // A paused source keeps its voice, though it no longer counts as playing.
        Assert.True(Assert.Single(Audio.Voices).IsPaused);
        source.UnPause();
        Run(0.5f);
        Assert.Equal(1.5f, source.Time, 3);
    }

    [Fact]
    public void One_shots_play_alongside_the_clip_at_a_scaled_volume_and_end_by_themselves()
    {
        var source = Source(Clip(5f), loop: true);
        source.Volume = 0.5f;
        source.PlayOneShot(Clip(0.3f), 0.5f);
        source.PlayOneShot(Clip(2f));
        Audio.MasterVolume = 0.5f;

        _context.Step(Frame);
        Assert.Equal(3, Audio.Voices.Count);
        var shot = Audio.Voices.Single(v => v.IsOneShot && v.Clip.Length < 1f);
        // Source volume 0.5, shot scale 0.5 and master volume 0.5 multiply to 0.125.
        Assert.Equal(0.125f, shot.Volume, 5);

        // At 0.6 s in total the 0.3 s shot is over, leaving the looping clip and the 2 s shot.
        Run(0.5f);
        Assert.Equal(2, Audio.Voices.Count);

        // Stopping the source also ends its remaining one-shot.
        source.Stop();
        _context.Step(Frame);
        Assert.Empty(Audio.Voices);
    }

    [Fact]
    public void Mixer_parameters_are_set_only_when_exposed_and_drive_the_group_gain()
    {
        var mixer = new AudioMixer("Main");
        mixer.ExposeParameter("volume", 0f);
        var music = mixer.AddGroup("Music");
        music.VolumeParameter = "volume";
        var effects = mixer.AddGroup("Effects");
        effects.VolumeDb = -6f;

        Assert.False(mixer.SetFloat("pitch", 1f));
        Assert.False(mixer.GetFloat("pitch", out _));
        Assert.True(mixer.SetFloat("volume", -20f));
        Assert.True(mixer.GetFloat("volume", out var volume));
        Assert.Equal(-20f, volume);
        // Decibels become gain as 10^(dB/20): -20 dB is 0.1 and -6 dB is about 0.5012.
        Assert.Equal(0.1f, music.Gain, 5);
        Assert.Equal(0.5012f, effects.Gain, 3);

        mixer.Master.VolumeDb = -6f;
        // The master's level adds to the group's: -12 dB in total, about 0.2512.
        Assert.Equal(0.2512f, effects.Gain, 3);
        mixer.SetFloat("volume", -80f);
        // -80 dB counts as silence and must be exactly 0, not the tiny gain the formula would
        // give.
        Assert.Equal(0f, music.Gain);
        mixer.ClearFloat("volume");
        // Clearing returns the parameter to its exposed default of 0 dB, so only the master's -6
        // dB remains.
        Assert.Equal(0.5012f, music.Gain, 3);

        var source = Source(Clip(1f));
        source.OutputGroup = effects;
        effects.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void A_generated_clip_has_the_asked_length_channels_and_clamped_samples()
    {
        var clip = AudioClip.Generate("loud", 0.5f, _ => 3f, sampleRate: 8000, channels: 2);

        // 0.5 s at 8000 Hz is 4000 frames; two channels double that to 8000 samples.
        Assert.Equal(4000, clip.Frames);
        Assert.Equal(8000, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(1f, clip.Samples[^1]);
        // Three samples cannot be divided evenly between two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 44100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("no rate", [], 0));
    }
}
