using Dohyo.Engine.Audio;
using static Dohyo.Game.Content.Sounds.Synth;

namespace Dohyo.Game.Content.Sounds;

/// <summary>The hall's voices: a murmur that loops without a seam, and a cheer that swells and dies away.</summary>
public static class CrowdSounds
{
    public const float MurmurSeconds = 4f;

    private static readonly Lazy<AudioClip> MurmurClip = new(() => Render("murmur", MurmurSeconds, 0.5f, MakeMurmur()));
    private static readonly Lazy<AudioClip> CheerClip = new(() => Render("cheer", 3f, 0.8f, MakeCheer()));

    /// <summary>Four seconds of soft, slowly swelling chatter; loop it for the hall's ambience.</summary>
    public static AudioClip Murmur => MurmurClip.Value;

    /// <summary>A roar of many voices rising at once and falling away over a few seconds.</summary>
    public static AudioClip Cheer => CheerClip.Value;

    private static Func<double, double> MakeMurmur()
    {
        var noise = new Noise(0x2545F491u);
        var low = new LowPass(420);
        var voices = new BandPass(380, 1.2);
        return t =>
        {
            // the swell completes whole periods in the clip, so its end meets its start
            var swell = 0.75 + (0.25 * Math.Sin(2 * Math.PI * t / MurmurSeconds));
            var chatter = 0.8 + (0.2 * Math.Sin(2 * Math.PI * t * 3 / MurmurSeconds) * Math.Sin(2 * Math.PI * t * 7 / MurmurSeconds));
            var n = noise.Next();
            return ((low.Next(n) * 1.4) + (voices.Next(n) * 0.6)) * swell * chatter;
        };
    }

    private static Func<double, double> MakeCheer()
    {
        var noise = new Noise(0x51ED2701u);
        var low = new BandPass(420, 0.9);
        var high = new BandPass(1300, 1.4);
        var shout = new BandPass(800, 3);
        return t =>
        {
            var rise = Math.Min(1, t / 0.25);
            var fall = t < 0.8 ? 1 : Math.Exp(-(t - 0.8) / 0.8);
            var flutter = 0.85 + (0.15 * Math.Sin(2 * Math.PI * 5.3 * t) * Math.Sin(2 * Math.PI * 1.7 * t));
            var n = noise.Next();
            var sweep = 700 + (250 * Math.Sin(2 * Math.PI * 0.9 * t));
            shout.Centre = sweep;
            return ((low.Next(n) * 1.2) + (high.Next(n) * 0.7) + (shout.Next(n) * 1.1)) * rise * fall * flutter;
        };
    }
}
