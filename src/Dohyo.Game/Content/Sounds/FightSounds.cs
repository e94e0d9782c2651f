using Dohyo.Engine.Audio;
using static Dohyo.Game.Content.Sounds.Synth;

namespace Dohyo.Game.Content.Sounds;

/// <summary>
/// The sounds of the fight, synthesised once and shared (clips are immutable): the smack of a blow landing,
/// two body hits to alternate between, a blow caught on the guard, the whoosh of a swing, the stamp of a foot
/// and the heavy thud of a slammed wrestler hitting the clay.
/// </summary>
public static class FightSounds
{
    private static readonly Lazy<AudioClip> ImpactClip = new(() => Render("impact", 0.32f, 0.9f, MakeImpact()));
    private static readonly Lazy<AudioClip> HitAClip = new(() => Render("hit-a", 0.4f, 0.85f, MakeBodyHit(11u, 105, 0.085)));
    private static readonly Lazy<AudioClip> HitBClip = new(() => Render("hit-b", 0.45f, 0.85f, MakeGrunt()));
    private static readonly Lazy<AudioClip> BlockClip = new(() => Render("block", 0.3f, 0.8f, MakeBlock()));
    private static readonly Lazy<AudioClip> WhooshClip = new(() => Render("whoosh", 0.38f, 0.6f, MakeWhoosh()));
    private static readonly Lazy<AudioClip> StompClip = new(() => Render("stomp", 0.5f, 0.9f, MakeBodyHit(29u, 70, 0.13)));
    private static readonly Lazy<AudioClip> SlamClip = new(() => Render("slam", 1.3f, 0.95f, MakeSlam()));

    /// <summary>A blow landing: a sharp slap of skin over a short thump.</summary>
    public static AudioClip Impact => ImpactClip.Value;

    /// <summary>A heavy body hit, lower and rounder than the impact.</summary>
    public static AudioClip HitA => HitAClip.Value;

    /// <summary>The hit wrestler's grunt, with a thump under it.</summary>
    public static AudioClip HitB => HitBClip.Value;

    /// <summary>The two hit sounds to pick between on each impact.</summary>
    public static IReadOnlyList<AudioClip> HitSounds => [HitA, HitB];

    /// <summary>A blow caught on the forearms: a padded knock with a dry tap on top.</summary>
    public static AudioClip Block => BlockClip.Value;

    /// <summary>An arm or leg swinging through the air.</summary>
    public static AudioClip Whoosh => WhooshClip.Value;

    /// <summary>A foot stamped into the clay.</summary>
    public static AudioClip Stomp => StompClip.Value;

    /// <summary>A wrestler slammed onto the ring: a deep boom and a rumble of clay.</summary>
    public static AudioClip Slam => SlamClip.Value;

    private static Func<double, double> MakeImpact()
    {
        var noise = new Noise(7u);
        var low = new LowPass(2500);
        var tone = new Glide(180, 70, 0.04);
        return t =>
        {
            var n = noise.Next();
            var crack = (n - low.Next(n)) * Decay(t, 0.012) * 1.4;
            var slap = low.Next(n) * Decay(t, 0.035);
            var thump = tone.Next(t) * Hit(t, 0.002, 0.07);
            return crack + slap + (thump * 0.9);
        };
    }

    private static Func<double, double> MakeBodyHit(uint seed, double pitch, double length)
    {
        var noise = new Noise(seed);
        var low = new LowPass(900);
        var tone = new Glide(pitch * 1.8, pitch, 0.03);
        return t =>
        {
            var thud = tone.Next(t) * Hit(t, 0.003, length);
            var flesh = low.Next(noise.Next()) * Decay(t, 0.04) * 2.2;
            return thud + flesh;
        };
    }

    private static Func<double, double> MakeGrunt()
    {
        // a short voiced "hmph": a buzzy tone falling in pitch through two vowel resonances
        var phase = 0.0;
        var first = new BandPass(520, 5);
        var second = new BandPass(1150, 7);
        var body = MakeBodyHit(17u, 90, 0.07);
        return t =>
        {
            var pitch = 150 - (t * 90);
            phase += pitch / SampleRate;
            var buzz = (2 * (phase - Math.Floor(phase))) - 1;
            var voice = (first.Next(buzz) + (0.6 * second.Next(buzz))) * Hit(t - 0.02, 0.03, 0.09);
            return (voice * 3.5) + (body(t) * 0.7);
        };
    }

    private static Func<double, double> MakeBlock()
    {
        var noise = new Noise(23u);
        var tap = new BandPass(1900, 4);
        var tone = new Glide(140, 85, 0.02);
        var low = new LowPass(600);
        return t =>
        {
            var knock = tone.Next(t) * Hit(t, 0.002, 0.05);
            var pad = low.Next(noise.Next()) * Decay(t, 0.03) * 1.5;
            var click = tap.Next(noise.Next()) * Decay(t, 0.01) * 6;
            return knock + pad + click;
        };
    }

    private static Func<double, double> MakeWhoosh()
    {
        var noise = new Noise(41u);
        var band = new BandPass(500, 1.6);
        const double Length = 0.38;
        return t =>
        {
            var x = t / Length;
            band.Centre = 450 + (1900 * Math.Sin(Math.PI * Math.Min(x * 1.2, 1)));
            var swell = Math.Sin(Math.PI * x);
            return band.Next(noise.Next()) * swell * swell;
        };
    }

    private static Func<double, double> MakeSlam()
    {
        var noise = new Noise(53u);
        var rumble = new LowPass(220);
        var rumble2 = new LowPass(220);
        var crack = new LowPass(3000);
        var boom = new Glide(95, 38, 0.12);
        return t =>
        {
            var n = noise.Next();
            var hit = (n - crack.Next(n)) * Decay(t, 0.015) * 0.9;
            var low = boom.Next(t) * Hit(t, 0.004, 0.35);
            var clay = rumble2.Next(rumble.Next(n)) * Hit(t, 0.01, 0.3) * 5;
            return hit + low + clay;
        };
    }
}
