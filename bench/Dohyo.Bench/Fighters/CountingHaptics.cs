using Dohyo.Game.Platform.Devices;

namespace Dohyo.Bench.Fighters;

/// <summary>Haptics that only count the pulses, as a device would take them: nothing kept, nothing allocated.</summary>
internal sealed class CountingHaptics : IHaptics
{
    public long Pulses { get; private set; }

    public void Pulse(float intensity, float sharpness) => Pulses++;
}
