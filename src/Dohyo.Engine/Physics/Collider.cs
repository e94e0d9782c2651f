using Dohyo.Engine.Core;

namespace Dohyo.Engine.Physics;

/// <summary>A shape that collides or, as a trigger, reports overlaps to both sides.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
