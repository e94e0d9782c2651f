using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports overlaps to both sides through
/// OnTriggerEnter / OnTriggerExit. A collider whose object (or a parent) has no rigid body is
/// static: it never moves by physics. Disabling it, deactivating its object or destroying it
/// reports the exit of every overlap it had.
/// </summary>
public abstract class Collider : Component
{
    private PhysicsWorld? _world;

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body that moves this collider (on its object or a parent), or null for a static one.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the shape as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Shape.Min, Shape.Max);

    /// <summary>
    /// True while the collider takes part in physics (enabled, on an active object, not
    /// destroyed). Inside OnTriggerExit it tells an overlap the other collider left by moving
    /// (true) from one that ended because it was switched off or removed (false): a ring volume
    /// ignores a fighter whose collider is renewed (off and at once on again) or switched off for
    /// a slam. It reads false for the whole report of such an exit, even when the collider was
    /// switched on again before the report was delivered.
    /// </summary>
    public bool IsInWorld => InWorld && RemovalReports == 0;

    /// <summary>Enabled, on an active object and added to the world.</summary>
    internal bool InWorld { get; set; }

    /// <summary>Exits caused by this collider's removal being delivered right now.</summary>
    internal int RemovalReports { get; set; }

    internal int Id { get; set; }

    internal WorldShape Shape;

    internal bool IsDynamic => AttachedRigidbody is { IsKinematic: false };

    internal abstract void ComputeShape(out WorldShape shape);

    protected internal override void OnEnable()
    {
        _world ??= Context.System<PhysicsWorld>();
        _world.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);

    /// <summary>World centre of the shape and the object's rotation and scale.</summary>
    private protected void WorldFrame(out Vector3 center, out Quaternion rotation, out Vector3 scale)
    {
        var transform = Transform;
        rotation = transform.Rotation;
        scale = transform.LossyScale;
        center = transform.Position + Vector3.Transform(Center * scale, rotation);
    }
}
