using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Animation;

/// <summary>
/// One property of one part that an animator poses, bound once: its target, its value at rest
/// (before any clip posed it) and the values being blended this frame.
/// </summary>
internal struct PoseSlot
{
    public AnimatedProperty Property;
    public Transform Target;
    public Picture? Picture;
    public Vector4 Rest;
    public string? RestSprite;

    /// <summary>The blend so far this frame: the rest value, then each layer laid over it.</summary>
    public Vector4 Value;
    public string? Sprite;

    /// <summary>What the state being faded out and the current state of the layer at hand ask for.</summary>
    public Vector4 From;
    public Vector4 To;
    public string? FromSprite;
    public string? ToSprite;
    public bool HasFrom;
    public bool HasTo;
}
