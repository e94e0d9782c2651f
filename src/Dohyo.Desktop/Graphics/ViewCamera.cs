using System.Numerics;

namespace Dohyo.Desktop.Graphics;

/// <summary>A perspective view: eye, the point looked at, vertical field of view in degrees, clip planes.</summary>
internal readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, float Near, float Far)
{
    public static ViewCamera Fallback { get; } = new(new Vector3(0, 6, 12), Vector3.Zero, Vector3.UnitY, 45f, 0.1f, 200f);
}
