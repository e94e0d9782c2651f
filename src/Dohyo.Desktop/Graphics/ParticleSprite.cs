using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>One live particle as the host draws it: a camera-facing soft disc.</summary>
internal readonly record struct ParticleSprite(Vector3 Position, float Size, Vector4 Color);
