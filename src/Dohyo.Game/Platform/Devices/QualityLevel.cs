namespace Dohyo.Game.Platform.Devices;

/// <summary>
/// One graphics quality level: what the desktop host draws (the 3D pass at this fraction of the window's
/// resolution, contact shadows or none) and how many crowd figures the fight scene stands round the ring.
/// </summary>
public sealed record QualityLevel(string Name, float RenderScale, bool Shadows, int CrowdSize);
