using Dohyo.Desktop.Host;
using Dohyo.Game.Platform.Devices;
using Raylib_cs;

namespace Dohyo.Desktop.Devices;

/// <summary>
/// Haptic pulses as rumble of the first gamepad, where the window's platform layer can drive it; otherwise
/// nothing. The heavy motor takes the soft part of a pulse and the light motor its sharp part.
/// </summary>
internal sealed class GamepadHaptics : IHaptics
{
    /// <summary>How long one transient pulse rumbles.</summary>
    public const float PulseSeconds = 0.08f;

    private bool _unsupported;

    public void Pulse(float intensity, float sharpness)
    {
        if (_unsupported || intensity <= 0f || !Raylib.IsGamepadAvailable(0))
        {
            return;
        }

        var (heavy, light) = Motors(intensity, sharpness);
        Raylib.SetGamepadVibration(0, heavy, light, PulseSeconds);

        // a platform layer without rumble says so once; from then on pulses are not sent
        _unsupported = RaylibLog.VibrationUnsupported;
    }

    /// <summary>The two motors' strengths for a pulse.</summary>
    public static (float Heavy, float Light) Motors(float intensity, float sharpness) =>
        (intensity * (1f - sharpness), intensity * sharpness);
}
