using Dohyo.Engine.Audio;

namespace Dohyo.Game.Content;

/// <summary>The fighters' impact sounds, synthesised once: a low thump and two slaps of flesh.</summary>
public static class FighterSounds
{
    /// <summary>A short low thump: a falling sine under a quick decay.</summary>
    public static AudioClip Impact { get; } = AudioClip.Generate("impact", 0.3f, t =>
    {
        var frequency = 95.0 - (t * 130.0);
        return (float)(Math.Sin(2 * Math.PI * frequency * t) * Math.Exp(-t * 16.0) * 0.8);
    });

    public static AudioClip SlapLow { get; } = Slap("slap low", 0x9E3779B9u, 0.35f);

    public static AudioClip SlapHigh { get; } = Slap("slap high", 0x7F4A7C15u, 0.7f);

    /// <summary>A burst of noise, brighter with <paramref name="brightness"/>, dying in a tenth of a second.</summary>
    private static AudioClip Slap(string name, uint seed, float brightness)
    {
        var state = seed;
        var low = 0f;
        return AudioClip.Generate(name, 0.16f, t =>
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = ((state & 0xffff) / 32768f) - 1f;
            low += (noise - low) * brightness;
            return (float)(low * Math.Exp(-t * 32.0) * 0.9);
        });
    }
}
