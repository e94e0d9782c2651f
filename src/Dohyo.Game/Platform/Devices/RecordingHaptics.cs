using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform.Devices;

/// <summary>The headless haptics: keeps every pulse with the frame it was asked in, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPulse> _pulses = [];
    private readonly Func<long> _frame;

    public RecordingHaptics(Func<long>? frame = null)
    {
        _frame = frame ?? (() => GameContext.CurrentOrNull?.Time.FrameCount ?? 0);
    }

    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    public void Pulse(float intensity, float sharpness) => _pulses.Add(new HapticPulse(intensity, sharpness, _frame()));
}
