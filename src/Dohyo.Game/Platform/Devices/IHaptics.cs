namespace Dohyo.Game.Platform.Devices;

/// <summary>Transient haptic pulses; intensity and sharpness arrive in 0 to 1.</summary>
public interface IHaptics
{
    void Pulse(float intensity, float sharpness);
}
