using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Physics;

/// <summary>
/// Makes the colliders of its object (and its children) move by physics. A dynamic body falls
/// with gravity and is pushed out of other colliders; a kinematic one moves only where it is
/// put, and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    private PhysicsWorld? _world;
    private Vector3 _force;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    public float Mass
    {
        get;
        set => field = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
    } = 1f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Metres per second; kept for a kinematic body but not applied.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Slows the body in proportion to its speed (per second).</summary>
    public float Drag
    {
        get;
        set => field = value >= 0f && float.IsFinite(value) ? value : 0f;
    }

    public RigidbodyConstraints Constraints { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>Puts the body there at the next physics step (without passing through what lies between).</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = rotation;

    /// <summary>Adds a force (newtons) over the next physics step.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / Mass;

    internal void Integrate(float step, Vector3 gravity)
    {
        var transform = Transform;
        if (_moveRotation is { } rotation)
        {
            transform.Rotation = rotation;
            _moveRotation = null;
        }

        if (_movePosition is { } target)
        {
            transform.Position = target;
            _movePosition = null;
        }

        if (IsKinematic)
        {
            _force = Vector3.Zero;
            return;
        }

        var velocity = Velocity;
        if (UseGravity)
        {
            velocity += gravity * step;
        }

        velocity += _force / Mass * step;
        _force = Vector3.Zero;
        if (Drag > 0f)
        {
            velocity /= 1f + (Drag * step);
        }

        velocity = Constrain(velocity);
        Velocity = velocity;
        if (velocity != Vector3.Zero)
        {
            transform.Position += velocity * step;
        }
    }

    /// <summary>The part of a move that the constraints let through.</summary>
    internal Vector3 Constrain(Vector3 move)
    {
        var frozen = Constraints;
        if (frozen == RigidbodyConstraints.None)
        {
            return move;
        }

        return new Vector3(
            (frozen & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : move.X,
            (frozen & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : move.Y,
            (frozen & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : move.Z);
    }

    protected internal override void OnEnable()
    {
        _world ??= Context.System<PhysicsWorld>();
        _world.Add(this);
    }

    protected internal override void OnDisable() => _world?.Remove(this);
}
