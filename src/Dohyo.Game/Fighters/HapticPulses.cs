using Dohyo.Engine.Core;

namespace Dohyo.Game.Fighters;

/// <summary>
/// Where the fighters ask for a transient haptic pulse (intensity and sharpness, each 0 to 1).
/// For now this seam only keeps the most recent pulses, for tests and the host to read; it hands
/// them to the game instance's device service once that service exists.
/// </summary>
public sealed class HapticPulses : EngineSystem
{
    private const int Kept = 16;

    private readonly (float Intensity, float Sharpness)[] _recent = new (float, float)[Kept];

    /// <summary>Pulses asked for since the game started.</summary>
    public long Count { get; private set; }

    /// <summary>The most recent pulse, or null before the first.</summary>
    public (float Intensity, float Sharpness)? Last => Count == 0 ? null : _recent[(Count - 1) % Kept];

    public void Pulse(float intensity, float sharpness)
    {
        _recent[Count % Kept] = (Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f));
        Count++;
    }
}
