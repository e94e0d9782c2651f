namespace Dohyo.Game.Platform.Devices;

/// <summary>One pulse the game asked for, and the frame it asked in.</summary>
public readonly record struct HapticPulse(float Intensity, float Sharpness, long Frame);
