namespace Dohyo.Engine.Animation;

/// <summary>What a clip curve animates on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position, interpolated linearly.</summary>
    LocalPosition,

    /// <summary>The transform's local rotation, interpolated along the shorter arc (slerp).</summary>
    LocalRotation,

    /// <summary>The transform's local scale, interpolated linearly.</summary>
    LocalScale,

    /// <summary>The object's own active flag; it holds each key's value until the next key.</summary>
    Active,

    /// <summary>The sprite of the <see cref="Ui.Picture"/> on the object; it holds each key's value until the next key.</summary>
    Picture,
}
