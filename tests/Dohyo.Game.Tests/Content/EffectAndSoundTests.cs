/*
 * Checks the hit effects, the dizzy stars and the fight, crowd and match sounds by their
 * measurable behaviour. Effects are spawned in a headless game and followed while its clock is
 * advanced. Sounds are judged from their raw samples, mostly by comparing the loudness Rms gives
 * for different stretches of a clip. The limits are ratios and thresholds, not exact samples, so a
 * sound may be retuned as long as it keeps its character.
 */
using System.Numerics;
using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Content.Effects;
using Dohyo.Game.Content.Sounds;

namespace Dohyo.Game.Tests.Content;

public class EffectAndSoundTests
{
    public static TheoryData<string> EffectNames => [HitEffects.PunchSpark, HitEffects.KickImpact, HitEffects.BlockFlash, HitEffects.SlamDust];

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void A_spawned_hit_effect_bursts_where_it_is_placed_and_removes_itself_on_game_time(string name)
    {
        // An empty scene is enough, because the effect is spawned from a template and not placed
        // by a scene.
        using var game = GameInstance.StartHeadless(new GameSettings { Scenes = [new SceneDefinition("Ring", _ => { })] });
        var at = new Vector3(1f, 1.3f, -0.5f);
        var lifetime = HitEffects.All.Single(d => d.Name == name).Lifetime;

        var effect = game.Run(() => game.Context.Templates.Spawn(name, at, Quaternion.Identity))!;
        // One step lets the bursts throw their particles. They are checked at once, while they are
        // still within half a unit of the spawn point.
        game.Step();
        var bursts = effect.GetComponentsInChildren<ParticleBurst>();
        Assert.NotEmpty(bursts);
        Assert.All(bursts, b => Assert.True(b.LiveCount > 0, $"{b.Name} threw nothing"));
        var first = bursts.SelectMany(b => b.Particles.ToArray()).ToList();
        Assert.All(first, p => Assert.True(Vector3.Distance(p.Position, at) < 0.5f, $"a particle starts at {p.Position}"));

        // slow motion stretches it: at a tenth of the speed it is still there after its lifetime in real time
        game.Context.Time.TimeScale = 0.1f;
        // At a tenth of the speed only 0.1 of the lifetime passes in game time. The second
        // advance, at full speed, brings the total to 1.1 lifetimes, so the effect must be gone by
        // then.
        game.Advance(lifetime);
        Assert.False(effect.IsDestroyed);
        game.Context.Time.TimeScale = 1f;
        game.Advance(lifetime);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Dizzy_stars_circle_over_the_head()
    {
        using var game = Figures.Game();
        var head = game.Run(() => new SceneObject(game.Context, "Head"));
        var ring = game.Run(() => DizzyStars.Build(game.Context, head));
        var star = ring.Transform.GetChild(0);
        game.Step();
        // Keeps the position as a value from before the advance; star.Position is read again
        // afterwards.
        var before = star.Position;
        game.Advance(0.25);

        Assert.Equal(DizzyStars.StarCount, ring.Transform.ChildCount);
        Assert.True(before.Y > 0.3f);
        Assert.True(Vector3.Distance(before, star.Position) > 0.1f, "the stars do not move");
        // Equal height before and after, together with the distance moved, shows that the star
        // travels level and does not bob or fall.
        Assert.Equal(before.Y, star.Position.Y, 3);
    }

    /// <summary>
    /// Pairs a clip's name with the longest length allowed, in seconds. A new name also needs a
    /// case in ClipNamed, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string, float> Clips => new()
    {
        { "impact", 0.5f },
        { "hit-a", 0.5f },
        { "hit-b", 0.5f },
        { "block", 0.5f },
        { "whoosh", 0.5f },
        { "stomp", 0.6f },
        { "slam", 1.5f },
        { "cheer", 3.2f },
        { "clappers", 0.6f },
    };

    private static AudioClip ClipNamed(string name) => name switch
    {
        "impact" => FightSounds.Impact,
        "hit-a" => FightSounds.HitA,
        "hit-b" => FightSounds.HitB,
        "block" => FightSounds.Block,
        "whoosh" => FightSounds.Whoosh,
        "stomp" => FightSounds.Stomp,
        "slam" => FightSounds.Slam,
        "cheer" => CrowdSounds.Cheer,
        "clappers" => MatchMusic.Clappers,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Root mean square: the square root of the average squared sample, used as a measure of
    /// loudness. The sum is a double so that many small squares add up without losing precision,
    /// and an empty span gives 0, not a division by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_effect_sound_is_short_loud_clean_and_dies_away(string name, float longest)
    {
        var clip = ClipNamed(name);
        var samples = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.1f, longest);
        var peak = 0f;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // The lower limit makes sure the sound is loud enough, the upper one that it stays within
        // full scale and does not clip.
        Assert.InRange(peak, 0.5f, 1f);

        // no click at either end, and the tail is much quieter than the body
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f);
        var tenth = samples.Length / 10;
        // The last tenth of the clip must have less than 60 percent of the loudness of the whole.
        Assert.True(Rms(samples[^tenth..]) < Rms(samples) * 0.6f, $"{name} does not fade");
    }

    [Fact]
    public void The_two_hit_sounds_and_the_impact_sound_different()
    {
        var clips = new[] { FightSounds.Impact, FightSounds.HitA, FightSounds.HitB };
        Assert.Equal(2, FightSounds.HitSounds.Count);
        Assert.Same(FightSounds.HitA, FightSounds.HitSounds[0]);
        for (var a = 0; a < clips.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself: three clips give
            // three pairs.
            for (var b = a + 1; b < clips.Length; b++)
            {
                // The clips may differ in length, so only the stretch they share is compared.
                var n = Math.Min(clips[a].Frames, clips[b].Frames);
                var difference = 0.0;
                for (var i = 0; i < n; i++)
                {
                    difference += Math.Abs(clips[a].Samples[i] - clips[b].Samples[i]);
                }

                // Dividing by n gives the mean difference per sample, so the limit does not depend
                // on the length of the clips.
                Assert.True(difference / n > 0.01, $"{clips[a].Name} and {clips[b].Name} sound alike");
            }
        }
    }

    [Fact]
    public void The_taiko_phrase_strikes_on_the_eighths_its_score_gives_and_rests_on_the_others()
    {
        var clip = MatchMusic.Taiko;
        // An eighth is half a beat, which is 30 / BeatsPerMinute seconds. At 120 beats per minute
        // and 44,100 frames a second that would be 11,025 frames.
        var eighth = (int)(clip.SampleRate * 30.0 / MatchMusic.BeatsPerMinute);
        Assert.InRange(clip.Frames, (MatchMusic.Phrase.Length * eighth) - 1, (MatchMusic.Phrase.Length * eighth) + 1);

        // the loudness of the first 40 ms of each eighth, against the last 40 ms of the eighth before it
        var window = clip.SampleRate / 25;
        // Starts at 1 because the first eighth has nothing before it to compare with.
        for (var i = 1; i < MatchMusic.Phrase.Length; i++)
        {
            var start = i * eighth;
            var onset = Rms(clip.Samples.Slice(start, window));
            var before = Rms(clip.Samples.Slice(start - window, window));
            // A dot in the phrase is a rest, and any other character is a strike. In a rest the
            // last drum may ring on but not grow by more than 5 percent; a strike must be at least
            // 30 percent louder than what came before.
            if (MatchMusic.Phrase[i] == '.')
            {
                Assert.True(onset <= before * 1.05f, $"eighth {i} should rest ({onset:0.000} after {before:0.000})");
            }
            else
            {
                Assert.True(onset > before * 1.3f, $"eighth {i} should strike ({onset:0.000} after {before:0.000})");
            }
        }
    }

    [Fact]
    public void The_crowd_murmur_loops_without_a_jump_and_never_falls_silent()
    {
        var clip = CrowdSounds.Murmur;
        var samples = clip.Samples;
        var window = clip.SampleRate / 10;

        Assert.Equal(CrowdSounds.MurmurSeconds, clip.Length, 2);
        // Steps through whole windows of a tenth of a second. Averaging over a window lets the
        // wave cross zero without counting as silence.
        for (var start = 0; start + window <= samples.Length; start += window)
        {
            Assert.True(Rms(samples.Slice(start, window)) > 0.02f, $"silence at {start / (float)clip.SampleRate:0.0} s");
        }

        // the end leads into the start: the loudness either side of the seam is alike
        var end = Rms(samples[^window..]);
        var begin = Rms(samples[..window]);
        // The loop above has already shown the first window to be louder than 0.02, so the
        // division cannot be by zero.
        Assert.InRange(end / begin, 0.6f, 1.6f);
    }
}
