namespace Dohyo.Engine.Rendering;

/// <summary>The procedural shapes every renderer can build without an asset.</summary>
public enum PrimitiveKind
{
    /// <summary>A box; size is its extent on each axis.</summary>
    Box,

    /// <summary>A sphere or ellipsoid; size is its diameter on each axis.</summary>
    Sphere,

    /// <summary>An upright cylinder; size is (diameter, height, diameter).</summary>
    Cylinder,

    /// <summary>An upright capsule; size is (diameter, total height, diameter), the height at least the diameter.</summary>
    Capsule,

    /// <summary>A ring lying flat; size.X is the distance from the centre to the middle of the tube, size.Y the tube's diameter.</summary>
    Torus,

    /// <summary>A flat rectangle facing up; size is (width, unused, depth).</summary>
    Plane,
}
