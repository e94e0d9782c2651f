/*
 * Keeps the enabled colliders and the bodies of a context and moves them one fixed step at a time.
 * FixedStep refreshes which body owns each collider, integrates the bodies, recomputes the shapes,
 * separates contacts, then compares trigger pairs with the stored overlaps and dispatches the
 * changes. Colliders enter and leave through Add and Remove, and a removal queues its exits at
 * once instead of waiting for a step. Both paths share one event queue, so handlers may add or
 * remove colliders during delivery. Raycast and OverlapSphere recompute shapes themselves and so
 * see moves made since the last step.
 */
using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Physics;

/// <summary>
/// The physics of one context, stepped at the fixed step: gravity and velocity for dynamic
/// bodies, contacts pushed apart (a kinematic or static collider pushes without being pushed),
/// and trigger overlaps reported to every enabled component of both objects as they begin and
/// end. A pair of static colliders is never tested.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>
    /// Upper limit on the passes of Solve; pushing one pair apart can press another together, so a
    /// single pass may not settle a group.
    /// </summary>
    private const int SolverIterations = 4;

    private readonly List<Collider> _colliders = new(64);
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly List<Overlap> _overlaps = new(32);
    private readonly List<TriggerEvent> _events = new(32);
    /// <summary>
    /// Set when a collider or body joins or a body leaves; RefreshAttachments then looks up the
    /// owners once, however many changes came before.
    /// </summary>
    private bool _attachmentsDirty;
    private bool _dispatching;
    private int _nextId;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Enabled colliders of the context.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger overlaps currently in progress.</summary>
    public int OverlapCount => _overlaps.Count;

    /// <summary>The nearest collider a ray meets (triggers only when asked).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        // A direction shorter than about 1e-6 cannot be normalized reliably, so it counts as no
        // hit.
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        RefreshAttachments();
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.IsTrigger && !includeTriggers)
            {
                continue;
            }

            collider.ComputeShape(out collider.Shape);
            // The best distance so far is passed as the limit, so it shrinks with each hit and the
            // last one stored is the nearest.
            if (ShapeMath.Ray(collider.Shape, origin, direction, best, out var distance, out var normal) && distance <= best)
            {
                best = distance;
                hit = new RaycastHit(collider, origin + (direction * distance), normal, distance);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that reach into the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        // A round shape whose two ends are the same point is a sphere.
        var probe = WorldShape.Round(center, center, radius);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.IsTrigger && !includeTriggers)
            {
                continue;
            }

            collider.ComputeShape(out collider.Shape);
            if (probe.BoundsOverlap(collider.Shape) && ShapeMath.Contact(probe, collider.Shape, out _, out _))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    /// <summary>Whether the two colliders' trigger overlap is in progress.</summary>
    public bool AreOverlapping(Collider a, Collider b)
    {
        for (var i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps[i].Is(a, b))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void FixedStep(float step)
    {
        RefreshAttachments();
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(step, Gravity);
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            // Shapes are taken after all bodies have moved, so every contact in Solve is judged on
            // positions of the same step.
            var collider = _colliders[i];
            collider.ComputeShape(out collider.Shape);
        }

        Solve();
        // Runs after Solve, so a trigger sees where bodies ended up and not a position they were
        // pushed out of.
        FindOverlaps();
        Dispatch();
    }

    internal void Add(Collider collider)
    {
        // A collider that is switched off and on again gets a new, higher Id.
        collider.Id = ++_nextId;
        collider.InWorld = true;
        _colliders.Add(collider);
        // Gives Bounds a value before the first step runs.
        collider.ComputeShape(out collider.Shape);
        _attachmentsDirty = true;
    }

    /// <summary>The collider leaves the world; each overlap it had ends now, reported to both sides.</summary>
    internal void Remove(Collider collider)
    {
        // Cleared before the reports go out, so handlers already read IsInWorld as false.
        collider.InWorld = false;
        _colliders.Remove(collider);
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var overlap = _overlaps[i];
            if (overlap.A == collider || overlap.B == collider)
            {
                _overlaps.RemoveAt(i);
                // Naming the collider as the cause lets Dispatch hold its IsInWorld at false
                // during the report, even if it was enabled again by then.
                _events.Add(new TriggerEvent(overlap.A, overlap.B, false, collider));
            }
        }

        Dispatch();
    }

    internal void Add(Rigidbody body)
    {
        _bodies.Add(body);
        _attachmentsDirty = true;
    }

    internal void Remove(Rigidbody body)
    {
        _bodies.Remove(body);
        _attachmentsDirty = true;
    }

    private void RefreshAttachments()
    {
        if (!_attachmentsDirty)
        {
            return;
        }

        _attachmentsDirty = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            Rigidbody? body = null;
            // Walks from the collider's own object upwards and stops at the nearest active,
            // enabled body; none up to the root leaves the collider static.
            for (var o = collider.SceneObject; o is not null && body is null; o = o.Parent)
            {
                var components = o.ComponentsView;
                for (var c = 0; c < components.Count; c++)
                {
                    if (components[c] is Rigidbody { IsActiveAndEnabled: true } found)
                    {
                        body = found;
                        break;
                    }
                }
            }

            collider.AttachedRigidbody = body;
        }
    }

    private void Solve()
    {
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var a = _colliders[i];
                if (a.IsTrigger)
                {
                    continue;
                }

                for (var j = i + 1; j < _colliders.Count; j++)
                {
                    var b = _colliders[j];
                    // At least one side must be dynamic, or nothing could move. Colliders of one
                    // body are skipped, as pushing that body cannot part them.
                    if (b.IsTrigger || (!a.IsDynamic && !b.IsDynamic) || a.AttachedRigidbody == b.AttachedRigidbody
                        || !a.Shape.BoundsOverlap(b.Shape)
                        || !ShapeMath.Contact(a.Shape, b.Shape, out var normal, out var depth))
                    {
                        continue;
                    }

                    Separate(a, b, normal, depth);
                    pushed = true;
                }
            }

            // A pass without contacts means the remaining passes would find nothing either.
            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Splits the depth by inverse mass, with the normal pointing from a to b. For masses 1 and 3
    /// and depth 0.4 the weights are 1 and 1/3, so a moves 0.3 and b 0.1. A kinematic or static
    /// side has weight 0, which leaves the full 0.4 to the other. Solve passes only pairs with a
    /// dynamic side, so a body is there to push.
    /// </summary>
    private void Separate(Collider a, Collider b, Vector3 normal, float depth)
    {
        var bodyA = a.IsDynamic ? a.AttachedRigidbody : null;
        var bodyB = b.IsDynamic ? b.AttachedRigidbody : null;
        var weightA = bodyA is null ? 0f : 1f / bodyA.Mass;
        var weightB = bodyB is null ? 0f : 1f / bodyB.Mass;
        var total = weightA + weightB;
        if (bodyA is not null)
        {
            Push(bodyA, -normal, depth * weightA / total);
        }

        if (bodyB is not null)
        {
            Push(bodyB, normal, depth * weightB / total);
        }
    }

    private void Push(Rigidbody body, Vector3 direction, float distance)
    {
        // Constrain may cancel the whole move; position and velocity then stay as they are.
        var move = body.Constrain(direction * distance);
        if (move == Vector3.Zero)
        {
            return;
        }

        body.Transform.Position += move;
        // The shapes of the body's colliders, triggers included, are shifted along with it, so
        // later pairs and passes test the new position without recomputing them.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.AttachedRigidbody == body)
            {
                collider.Shape.Shift(move);
            }
        }

        // stop moving into what pushed it
        var into = Vector3.Dot(body.Velocity, direction);
        // Only the part of the velocity that runs against the push is removed: (2, -3, 0) pushed
        // along (0, 1, 0) gives -3 and becomes (2, 0, 0), so sliding goes on.
        if (into < 0f)
        {
            body.Velocity -= direction * into;
        }
    }

    /// <summary>
    /// Marks every stored overlap unseen, lets Touch mark or add those found now, then ends the
    /// ones still unseen.
    /// </summary>
    private void FindOverlaps()
    {
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var overlap = _overlaps[i];
            overlap.Seen = false;
            // Overlap is a struct, so the changed copy has to be written back to the list.
            _overlaps[i] = overlap;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                // A pair needs a trigger and at least one body, and must not belong to a single
                // body. Unlike in Solve, a kinematic body is enough.
                if ((!a.IsTrigger && !b.IsTrigger)
                    || (a.AttachedRigidbody is null && b.AttachedRigidbody is null)
                    || (a.AttachedRigidbody is not null && a.AttachedRigidbody == b.AttachedRigidbody)
                    || !a.Shape.BoundsOverlap(b.Shape)
                    || !ShapeMath.Contact(a.Shape, b.Shape, out _, out _))
                {
                    continue;
                }

                Touch(a, b);
            }
        }

        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var overlap = _overlaps[i];
            if (!overlap.Seen)
            {
                _overlaps.RemoveAt(i);
                _events.Add(new TriggerEvent(overlap.A, overlap.B, false, null));
            }
        }
    }

    private void Touch(Collider a, Collider b)
    {
        // Pairs are stored with the lower Id first, so the lookup below has to compare one order
        // only.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        for (var i = 0; i < _overlaps.Count; i++)
        {
            var overlap = _overlaps[i];
            if (overlap.A == a && overlap.B == b)
            {
                overlap.Seen = true;
                _overlaps[i] = overlap;
                return;
            }
        }

        _overlaps.Add(new Overlap(a, b) { Seen = true });
        // Queued only for a new pair; one that was already stored returned above, so a lasting
        // overlap reports its enter once.
        _events.Add(new TriggerEvent(a, b, true, null));
    }

    /// <summary>Delivers queued enter and exit reports; reports raised by a handler join the queue.</summary>
    private void Dispatch()
    {
        // A call from inside a handler returns at once; the loop already running picks up the
        // events it queued.
        if (_dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Count is read again on each turn, so events appended by handlers are delivered in
            // this same run, in the order they were raised.
            for (var i = 0; i < _events.Count; i++)
            {
                var report = _events[i];
                if (report.Removed is { } removed)
                {
                    // A counter rather than a flag, paired with the decrement in the finally block
                    // below, so it returns to its earlier value even if a report throws.
                    removed.RemovalReports++;
                }

                try
                {
                    Notify(report.A.SceneObject, report.B, report.Enter);
                    Notify(report.B.SceneObject, report.A, report.Enter);
                }
                finally
                {
                    if (report.Removed is { } done)
                    {
                        done.RemovalReports--;
                    }
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Notify(SceneObject target, Collider other, bool enter)
    {
        // Checked at delivery, not when the event was queued: an object that has gone inactive
        // meanwhile hears nothing, while the other side is judged on its own state.
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.ComponentsView;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Tested just before each call, so a component disabled by an earlier handler of the
            // same report is skipped.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.OnTriggerEnter(other);
                }
                else
                {
                    component.OnTriggerExit(other);
                }
            }
            catch (Exception error)
            {
                // The error is logged and the loop goes on, so one failing handler does not keep
                // the report from the other components.
                Context.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {component} failed: {error}");
            }
        }
    }

    private struct Overlap(Collider a, Collider b)
    {
        public Collider A { get; } = a;

        public Collider B { get; } = b;

        public bool Seen { get; set; }

        /// <summary>
        /// Accepts the pair in either order, so callers of AreOverlapping need not know which
        /// collider has the lower Id.
        /// </summary>
        public readonly bool Is(Collider x, Collider y) => (A == x && B == y) || (A == y && B == x);
    }

    /// <summary>An enter or exit of a pair; <paramref name="Removed"/> is the collider whose removal ended the overlap, if one did.</summary>
    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter, Collider? Removed);
}
