/*
 * Measures the synthesised menu clips and checks the score behind the music, working on raw
 * samples and strings without starting a game. The theories pass a clip by name, Clip turns that
 * name into the static clip, and Rms gives the loudness that is held against fixed thresholds. The
 * music test measures the loop's length and its seam. The melody test reduces notes to pitch
 * classes through MenuMusic.Semitones, whose own results are pinned by the last two theories.
 */
using Dohyo.Engine.Audio;
using Dohyo.Game.Content.MenuAudio;

namespace Dohyo.Game.Tests.Audio;

/// <summary>The synthesised menu sounds, judged by measurement since no one listens in a test.</summary>
public class MenuAudioTests
{
    public static TheoryData<string> Clips => ["music", "click", "coin"];

    /// <summary>
    /// The last arm takes whatever is neither "music" nor "click", so a name added to the test data
    /// needs its own arm or the coin is measured in its place.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "music" => MenuMusic.Loop,
        "click" => MenuSounds.Click,
        _ => MenuSounds.Coin,
    };

    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        // The floor of 1 turns an empty span into 0 / 1 = 0 instead of 0 / 0, which would be NaN.
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_heard_and_never_clips(string name)
    {
        var clip = Clip(name);
        var samples = clip.Samples;
        var peak = 0f;
        foreach (var s in samples)
        {
            // This runs before the peak is updated because MathF.Max passes a NaN on, and the
            // failure would then no longer point at the bad sample.
            Assert.True(float.IsFinite(s), $"{name} holds a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // Full scale is 1, so the upper bound keeps headroom and the lower one rejects a clip that
        // is too faint.
        Assert.InRange(peak, 0.5f, 0.9f);
        // One spike could satisfy the peak check alone, so the average level is tested as well.
        Assert.True(Rms(samples) > 0.05, $"{name} is nearly silent: RMS {Rms(samples):0.000}");
        Assert.Equal(1, clip.Channels);
    }

    [Theory]
    [InlineData("click", 0.15f)]
    [InlineData("coin", 0.7f)]
    public void An_effect_is_short_and_starts_and_ends_at_rest_so_it_does_not_click(string name, float longest)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Length, 0.03f, longest);
        var samples = clip.Samples;
        Assert.True(MathF.Abs(samples[0]) < 0.01f, $"{name} starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends at {samples[^1]}");

        // most of its energy comes early: a struck sound, not a swell
        var first = Rms(samples[..(samples.Length / 3)]);
        // With 9 samples the two slices are 0..2 and 6..8. A factor of 3 in RMS is about 9.5 dB.
        var last = Rms(samples[(2 * samples.Length / 3)..]);
        Assert.True(first > 3 * last, $"{name}: first third {first:0.000}, last third {last:0.000}");
    }

    [Fact]
    public void The_music_is_eight_whole_bars_and_its_two_ends_meet_without_a_seam()
    {
        var clip = MenuMusic.Loop;
        // A bar is four beats, so it lasts 4 * 60 / BPM seconds. At 120 beats a minute that would
        // be 2 seconds, or 88200 frames at 44100 Hz. The small tolerance leaves room for a length
        // rounded to whole frames.
        var bars = clip.Frames / (clip.SampleRate * 4 * 60.0 / MenuMusic.BeatsPerMinute);
        Assert.Equal(MenuMusic.Bars, bars, 1e-4);

        // across the seam the wave moves no more than it does between neighbours inside the clip
        var samples = clip.Samples;
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            // Neighbouring samples are neighbours in time only because the clip has one channel.
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, $"the loop jumps by {MathF.Abs(samples[0] - samples[^1])} at its seam");

        // and it does not fall silent into the seam: the tail of the last bar rings into the first
        var tenth = clip.SampleRate / 10;
        Assert.True(Rms(samples[^tenth..]) > 0.02, $"the loop's last tenth of a second is nearly silent ({Rms(samples[^tenth..]):0.000})");
        Assert.True(Rms(samples[..tenth]) > 0.02, "the loop's first tenth of a second is nearly silent");
    }

    [Fact]
    public void Every_bar_of_the_melody_fills_eight_eighths_in_the_scale_of_the_piece()
    {
        // D E G A B: the bright pentatonic scale on D
        int[] scale = [MenuMusic.Semitones("D4"), MenuMusic.Semitones("E4"), MenuMusic.Semitones("G4"), MenuMusic.Semitones("A4"), MenuMusic.Semitones("B4")];
        Assert.Equal(MenuMusic.Bars, MenuMusic.Melody.Count);
        Assert.Equal(MenuMusic.Bars, MenuMusic.Roots.Count);
        // Only the first bar is checked, since a hold at the start of a later bar can carry on a
        // note from the bar before.
        Assert.NotEqual("-", MenuMusic.Melody[0].Split(' ')[0]); // a hold at the very start would hold nothing
        foreach (var bar in MenuMusic.Melody)
        {
            var steps = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Holds and dots count towards the eight, so the length is checked before they are
            // filtered out as having no pitch.
            Assert.True(steps.Length == 8, $"the bar \"{bar}\" has {steps.Length} eighths");
            foreach (var note in steps.Where(s => s is not "-" and not "."))
            {
                // The remainder keeps its sign in C#, so 12 is added before the second one. D4 is
                // -7 and becomes 5, the same class as D5 at 5, which lets a note match the scale
                // in any octave.
                Assert.Contains(((MenuMusic.Semitones(note) % 12) + 12) % 12, scale.Select(n => ((n % 12) + 12) % 12));
            }
        }

        Assert.All(MenuMusic.Roots, root => Assert.Contains(((MenuMusic.Semitones(root) % 12) + 12) % 12, scale.Select(n => ((n % 12) + 12) % 12)));
    }

    /// <summary>
    /// Octave numbers change at C, not at A, which is why C4 lies nine semitones below A4 while B4
    /// lies two above it.
    /// </summary>
    [Theory]
    [InlineData("A4", 0)]
    [InlineData("D4", -7)]
    [InlineData("B4", 2)]
    [InlineData("E5", 7)]
    [InlineData("A2", -24)]
    [InlineData("C4", -9)]
    public void Note_names_count_semitones_from_A4(string note, int semitones) => Assert.Equal(semitones, MenuMusic.Semitones(note));

    /// <summary>
    /// The cases are a letter outside A to G, a missing octave, an octave of two digits and an
    /// empty name. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A10")]
    [InlineData("")]
    public void A_name_that_is_no_note_is_refused(string note) => Assert.ThrowsAny<ArgumentException>(() => MenuMusic.Semitones(note));
}
