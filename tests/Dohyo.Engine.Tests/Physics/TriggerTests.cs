/*
 * Checks when the physics world reports that a collider entered or left a trigger, to whom, in
 * what order, and what a handler can learn from the collider it is given. Many tests use Pair,
 * which holds two fighters out of reach of each other, and move b into a's reach trigger or take
 * its collider away. TriggerProbe records the reports as text, while Catcher lets a test run its
 * own code inside a handler. The ring volume tests use a static trigger instead and show how
 * IsInWorld separates a real ring-out from a collider that was switched off, renewed or destroyed.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;

namespace Dohyo.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Two fighters on the ring, "a" with a reach trigger at chest height (clear of the ring); both record their reports.</summary>
    private sealed class Pair : IDisposable
    {
        /// <summary>
        /// The fighters start 3.6 apart. Reach ends at x = -1.8 + 1 = -0.8 and b's near side is at
        /// 1.8 - 0.3 = 1.5, so nothing overlaps across the two fighters yet.
        /// </summary>
        public Pair()
        {
            (A, _, _) = Rig.Fighter("a", new Vector3(-1.8f, PhysicsRig.RingTop, 0f));
            (B, BodyB, CapsuleB) = Rig.Fighter("b", new Vector3(1.8f, PhysicsRig.RingTop, 0f));
            Reach = A.AddComponent<SphereCollider>();
            Reach.IsTrigger = true;
            Reach.Radius = 1f;
            // Measured from the feet at 0.5, the centre is at height 2.1 and the sphere's lowest
            // point at 1.1.
            Reach.Center = new Vector3(0f, 1.6f, 0f);
            ProbeA = A.AddComponent<TriggerProbe>();
            ProbeB = B.AddComponent<TriggerProbe>();
            // The probes are attached before these first frames, so a report made while the scene
            // settles would be recorded too.
            Rig.Run(0.1f);
        }

        /// <summary>
        /// Initialised before the constructor body runs, which needs the rig's context to create
        /// the fighters.
        /// </summary>
        public PhysicsRig Rig { get; } = new();

        public SceneObject A { get; }

        public SceneObject B { get; }

        public Rigidbody BodyB { get; }

        public CapsuleCollider CapsuleB { get; }

        public SphereCollider Reach { get; }

        public TriggerProbe ProbeA { get; }

        public TriggerProbe ProbeB { get; }

        /// <summary>
        /// Sets b's position directly and runs two frames so the world notices. At x = -0.8 b's
        /// near side is at -1.1, inside Reach, while the two capsules are still 1 - 0.6 = 0.4 apart
        /// and don't push each other. At 1.8 b is out of reach again.
        /// </summary>
        public void MoveB(float x)
        {
            B.Transform.Position = new Vector3(x, B.Transform.Position.Y, 0f);
            Rig.Run(0.04f);
        }

        /// <summary>Takes b's collider out of the world in one of the ways the world must notice.</summary>
        public void Remove(Removal removal)
        {
            // The first two ways leave b's object active with its probe listening; the last two
            // take the whole object away. The default branch stands for DestroyObject.
            switch (removal)
            {
                case Removal.DisableCollider:
                    CapsuleB.Enabled = false;
                    break;
                case Removal.DestroyCollider:
                    Component.Destroy(CapsuleB);
                    break;
                case Removal.DeactivateObject:
                    B.SetActive(false);
                    break;
                default:
                    B.Destroy();
                    break;
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Entering_and_leaving_a_trigger_is_reported_once_to_both_objects()
    {
        using var pair = new Pair();
        // Reach also overlaps a's own capsule, so an empty list shows that colliders of the same
        // body are not reported to each other.
        Assert.Empty(pair.ProbeA.Calls);

        pair.MoveB(-0.8f);
        // Staying inside for another 25 frames must not repeat the enter.
        pair.Rig.Run(0.5f);
        Assert.Equal(["enter:b"], pair.ProbeA.Calls);
        Assert.Equal(["enter:a"], pair.ProbeB.Calls);
        Assert.True(pair.Rig.World.AreOverlapping(pair.Reach, pair.CapsuleB));

        pair.MoveB(1.8f);
        Assert.Equal(["enter:b", "exit:b"], pair.ProbeA.Calls);
        Assert.Equal(["enter:a", "exit:a"], pair.ProbeB.Calls);
        Assert.Equal(0, pair.Rig.World.OverlapCount);
    }

    [Fact]
    public void The_collider_passed_is_the_other_side_and_carries_its_object_tag()
    {
        using var pair = new Pair();
        Collider? seen = null;
        var catcher = pair.A.AddComponent<Catcher>();
        catcher.Seen = c => seen = c;
        pair.MoveB(-0.8f);
        // The handler on a gets b's capsule, not its own Reach.
        Assert.Same(pair.CapsuleB, seen);
        Assert.True(seen!.SceneObject.CompareTag("Player"));
    }

    /// <summary>
    /// Public because public test methods take it as a parameter.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DestroyCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void An_overlap_ends_with_one_exit_when_the_entering_collider_goes_away(Removal removal)
    {
        using var pair = new Pair();
        pair.MoveB(-0.8f);

        pair.Remove(removal);

        // Further frames give a second, unwanted exit the chance to appear.
        pair.Rig.Run(0.1f);
        Assert.Equal(["enter:b", "exit:b"], pair.ProbeA.Calls);
        Assert.Equal(0, pair.Rig.World.OverlapCount);

        // the side that went away hears of it only while it can still receive callbacks
        var expectedB = removal is Removal.DisableCollider or Removal.DestroyCollider ? ["enter:a", "exit:a"] : new[] { "enter:a" };
        Assert.Equal(expectedB, pair.ProbeB.Calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void An_exit_handler_can_tell_a_collider_that_moved_out_from_one_that_was_removed(Removal? removal)
    {
        using var pair = new Pair();
        var catcher = pair.A.AddComponent<Catcher>();
        // Stays null if no exit arrives, which then fails the comparison in all cases.
        bool? inWorld = null;
        catcher.Left = c => inWorld = c.IsInWorld;
        pair.MoveB(-0.8f);
        if (removal is { } how)
        {
            pair.Remove(how);
        }
        else
        {
            pair.MoveB(1.8f);
        }

        pair.Rig.Run(0.04f);
        // A null removal means b walked out, so its collider must still be in the world during the
        // exit. After the four removals it must not be.
        Assert.Equal(removal is null, inWorld);
    }

    [Fact]
    public void Disabling_the_trigger_itself_ends_its_overlaps_and_enabling_it_again_reports_a_new_enter()
    {
        using var pair = new Pair();
        pair.MoveB(-0.8f);
        pair.Reach.Enabled = false;
        // No frame has run since the trigger was disabled: the exits are delivered within the
        // assignment itself.
        Assert.Equal(["enter:b", "exit:b"], pair.ProbeA.Calls);

        pair.Reach.Enabled = true;
        // One frame is enough to find the overlap again, although b has not moved.
        pair.Rig.Run(0.02f);
        Assert.Equal(["enter:b", "exit:b", "enter:b"], pair.ProbeA.Calls);
        Assert.Equal(["enter:a", "exit:a", "enter:a"], pair.ProbeB.Calls);
    }

    [Fact]
    public void Switching_a_collider_off_and_at_once_on_again_renews_its_overlaps()
    {
        using var pair = new Pair();
        pair.MoveB(-0.8f);
        // No frame runs between off and on. The pair must still end and start anew instead of the
        // change passing unnoticed.
        pair.CapsuleB.Enabled = false;
        pair.CapsuleB.Enabled = true;
        pair.Rig.Run(0.02f);
        Assert.Equal(["enter:b", "exit:b", "enter:b"], pair.ProbeA.Calls);
    }

    [Fact]
    public void A_disabled_component_receives_no_reports_but_the_others_of_its_object_do()
    {
        using var pair = new Pair();
        // A second probe on the same object, to show that disabling one component silences only
        // that one.
        var second = pair.A.AddComponent<TriggerProbe>();
        pair.ProbeA.Enabled = false;
        pair.MoveB(-0.8f);
        Assert.Empty(pair.ProbeA.Calls);
        Assert.Equal(["enter:b"], second.Calls);
    }

    [Fact]
    public void A_fighter_leaving_the_ring_volume_is_reported_to_the_volume_owner()
    {
        using var rig = new PhysicsRig();
        var controller = new SceneObject("controller");
        var volume = controller.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 3f, 4f);
        // The volume spans y from 0.5 to 3.5 and x and z from -2 to 2, so it stands exactly on the
        // ring and covers all of it.
        volume.Center = new Vector3(0f, 2f, 0f);
        var probe = controller.AddComponent<TriggerProbe>();
        var (fighter, _, _) = rig.Fighter("a", new Vector3(0f, PhysicsRig.RingTop, 0f));
        rig.Run(0.1f);
        // The ring touches the volume's lower face but is not listed, as neither of the two has a
        // body.
        Assert.Equal(["enter:a"], probe.Calls);

        // The capsule's near side is then at 3 - 0.3 = 2.7, fully outside the volume's side at 2.
        fighter.Transform.Position = new Vector3(3f, PhysicsRig.RingTop, 0f);
        rig.Run(0.1f);
        Assert.Equal(["enter:a", "exit:a"], probe.Calls);
    }

    /// <summary>
    /// Ways for a fighter's overlap with the ring volume to end. Only MovesOut is to count as a
    /// ring-out.
    /// </summary>
    public enum Leaving
    {
        MovesOut,
        ColliderRenewed,
        ColliderSwitchedOff,
        ObjectDestroyed,
        ColliderRenewedWhileReportsAreDelivered,
    }

    [Theory]
    [InlineData(Leaving.MovesOut, true)]
    [InlineData(Leaving.ColliderRenewed, false)]
    [InlineData(Leaving.ColliderSwitchedOff, false)]
    [InlineData(Leaving.ObjectDestroyed, false)]
    [InlineData(Leaving.ColliderRenewedWhileReportsAreDelivered, false)]
    public void A_ring_volume_counts_a_fighter_that_moved_out_and_ignores_a_collider_switched_off_or_renewed(Leaving leaving, bool ringOut)
    {
        using var rig = new PhysicsRig();
        var controller = new SceneObject("controller");
        var volume = controller.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4f, 3f, 4f);
        volume.Center = new Vector3(0f, 2f, 0f);
        var probe = controller.AddComponent<TriggerProbe>();
        // Sits on the same object as the probe, so both see the same exits and the test can
        // compare what was reported with what was counted.
        var ring = controller.AddComponent<RingOutCounter>();
        var (fighter, _, capsule) = rig.Fighter("a", new Vector3(0f, PhysicsRig.RingTop, 0f));
        rig.Run(0.1f);

        switch (leaving)
        {
            case Leaving.MovesOut:
                fighter.Transform.Position = new Vector3(3f, PhysicsRig.RingTop, 0f);
                break;
            case Leaving.ColliderRenewed:
                // Outside a handler the exit is delivered during this assignment, so the counter
                // sees a collider that is out of the world before the next line brings it back.
                capsule.Enabled = false;
                capsule.Enabled = true;
                break;
            case Leaving.ColliderSwitchedOff:
                capsule.Enabled = false;
                break;
            case Leaving.ObjectDestroyed:
                fighter.Destroy();
                break;
            default:
                // a handler of another report renews the collider: its exits are delivered after
                // that handler, when the collider is already back in the world
                var marker = new SceneObject("marker");
                // One unit above the feet lies inside the capsule, so the next frame reports the
                // marker to the fighter.
                marker.Transform.Position = fighter.Transform.Position + new Vector3(0f, 1f, 0f);
                var markerTrigger = marker.AddComponent<SphereCollider>();
                markerTrigger.IsTrigger = true;
                markerTrigger.Radius = 0.2f;
                var renewed = false;
                fighter.AddComponent<Catcher>().Seen = c =>
                {
                    // Renewing the capsule makes it enter the marker again, which calls this
                    // handler once more. The flag stops that from renewing it without end.
                    if (c == markerTrigger && !renewed)
                    {
                        renewed = true;
                        capsule.Enabled = false;
                        capsule.Enabled = true;
                    }
                };
                break;
        }

        rig.Run(0.1f);

        // the exit is always reported; only its collider tells the two kinds apart
        Assert.Equal(1, probe.Calls.Count(c => c == "exit:a"));
        // When the capsule is renewed inside a handler it is already enabled again as its exit
        // arrives, yet IsInWorld has to read false during that exit or the counter would add a
        // ring-out.
        Assert.Equal(ringOut ? ["a"] : [], ring.RingOuts);
        // The pattern test binds tighter than ==, so this compares IsInWorld with "neither
        // switched off nor destroyed". A renewed collider is back in the world once the reports
        // are done.
        Assert.True(capsule.IsInWorld == leaving is not (Leaving.ColliderSwitchedOff or Leaving.ObjectDestroyed));
    }

    [Fact]
    public void Two_static_colliders_never_report_to_each_other()
    {
        using var rig = new PhysicsRig();
        var zone = new SceneObject("zone");
        // With its default size at the origin the trigger lies inside the ring, so the two do
        // overlap and only the lack of a body keeps them silent.
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var probe = zone.AddComponent<TriggerProbe>();
        rig.Run(0.1f);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void A_kinematic_body_with_a_trigger_reports_overlaps_with_static_colliders()
    {
        using var rig = new PhysicsRig();
        // Feet at 0.2 are 0.3 below the ring top, so the capsule overlaps the ring from the start.
        var (fighter, body, capsule) = rig.Fighter("k", new Vector3(0f, 0.2f, 0f));
        body.IsKinematic = true;
        capsule.IsTrigger = true;
        var probe = fighter.AddComponent<TriggerProbe>();
        rig.Run(0.04f);
        Assert.Equal(["enter:ring"], probe.Calls);
        // The body is neither pushed out, because its collider is a trigger, nor pulled down,
        // because it is kinematic.
        Assert.Equal(0.2f, body.Position.Y, 4);
    }

    [Fact]
    public void A_handler_that_disables_a_collider_gets_that_exit_after_the_current_report()
    {
        using var pair = new Pair();
        var catcher = pair.A.AddComponent<Catcher>();
        // Runs while the enter is still being delivered. The exit has to wait, or b could hear
        // "exit:a" before "enter:a".
        catcher.Seen = _ => pair.CapsuleB.Enabled = false;
        pair.MoveB(-0.8f);
        Assert.Equal(["enter:b", "exit:b"], pair.ProbeA.Calls);
        Assert.Equal(["enter:a", "exit:a"], pair.ProbeB.Calls);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_side_still_hears()
    {
        using var pair = new Pair();
        // Thrown on a's side; b's probe must still get its report, and the message must end up in
        // the context's error log.
        pair.A.AddComponent<Catcher>().Seen = _ => throw new InvalidOperationException("boom");
        pair.MoveB(-0.8f);
        Assert.Equal(["enter:a"], pair.ProbeB.Calls);
        Assert.Contains(pair.Rig.Errors, e => e.Contains("boom"));
    }

    /// <summary>What a ring volume does with exits: a fighter that left the ring, not one whose collider went away.</summary>
    private sealed class RingOutCounter : Component
    {
        public List<string> RingOuts { get; } = [];

        protected internal override void OnTriggerExit(Collider other)
        {
            // IsInWorld is checked first, so the tag is read only for a collider that is still
            // taking part in physics.
            if (other.IsInWorld && other.SceneObject.CompareTag("Player"))
            {
                RingOuts.Add(other.Name);
            }
        }
    }

    /// <summary>
    /// Passes enters to Seen and exits to Left. A delegate left null ignores the report.
    /// </summary>
    private sealed class Catcher : Component
    {
        public Action<Collider>? Seen { get; set; }

        public Action<Collider>? Left { get; set; }

        protected internal override void OnTriggerEnter(Collider other) => Seen?.Invoke(other);

        protected internal override void OnTriggerExit(Collider other) => Left?.Invoke(other);
    }
}
