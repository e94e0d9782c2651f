using Dohyo.Engine.Audio;

namespace Dohyo.Desktop.Showcase;

/// <summary>The showcase's synthesised sounds: the hall's murmur and the thump of two wrestlers meeting.</summary>
internal static class ShowcaseSounds
{
    /// <summary>Four seconds of soft, slowly swelling noise that loops without a seam.</summary>
    public static AudioClip Murmur()
    {
        const float Seconds = 4f;
        var state = 0x2545F491u;
        var low = 0f;
        return AudioClip.Generate("murmur", Seconds, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = ((state & 0xffff) / 32768f) - 1f;
            low += (noise - low) * 0.06f;
            var swell = 0.75f + (0.25f * MathF.Sin((float)(2 * Math.PI * t / Seconds)));
            var edge = MathF.Min(1f, MathF.Min((float)t, Seconds - (float)t) * 20f);
            return low * 0.5f * swell * edge;
        });
    }

    /// <summary>A short low thump: a falling sine under a quick decay.</summary>
    public static AudioClip Thump() => AudioClip.Generate("thump", 0.35f, t =>
    {
        var frequency = 90.0 - (t * 120.0);
        var envelope = Math.Exp(-t * 14.0);
        return (float)(Math.Sin(2 * Math.PI * frequency * t) * envelope * 0.8);
    });
}
