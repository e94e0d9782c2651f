/*
 * Builds small scenes in a PhysicsRig and checks how solid colliders rest on, push and miss each
 * other, and what ray and overlap queries return. Each test creates its own rig, so no body
 * carries over to the next. Scenes are advanced with Run in frames of 0.02 s; the two query tests
 * never call it and read the world just as it was set up. Expected numbers follow from the rig's
 * sizes: ring top at 0.5, ring edge at 2, fighter radius 0.3.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;

namespace Dohyo.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_fighter_dropped_on_the_ring_comes_to_rest_on_its_top()
    {
        using var rig = new PhysicsRig();
        var (_, body, _) = rig.Fighter("a", new Vector3(0.5f, 2f, 0f));
        rig.Run(2f);
        Assert.Equal(PhysicsRig.RingTop, body.Position.Y, 1);
        // The range is lopsided: a resting fighter may sink up to 0.02 into the ring but hover at
        // most 0.001 above it.
        Assert.InRange(body.Position.Y, PhysicsRig.RingTop - 0.02f, PhysicsRig.RingTop + 0.001f);
        // Leaves room for the speed gravity adds in one step, 9.81 * 0.02 = 0.196 downwards, but
        // not for a body that is still falling freely.
        Assert.InRange(body.Velocity.Y, -0.5f, 0.01f);
        Assert.Equal(0.5f, body.Position.X, 3);
    }

    /// <summary>
    /// The ring ends at x = 2. At 1.9 the capsule's axis is still over it; at 2.4 its nearest side
    /// is at 2.4 - 0.3 = 2.1, clear of the edge.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.4f, true)]
    [InlineData(3f, true)]
    public void A_fighter_walking_past_the_edge_falls_off_the_ring(float x, bool falls)
    {
        using var rig = new PhysicsRig();
        var (fighter, body, _) = rig.Fighter("a", new Vector3(0f, PhysicsRig.RingTop, 0f));
        rig.Run(0.5f);

        // the game moves fighters by direct displacement, not by forces
        for (var i = 0; i < 20; i++)
        {
            // A frame runs after each small move, so contacts are solved along the way. For x =
            // 2.4 the fighter advances 0.12 per frame.
            fighter.Transform.Translate(new Vector3(x / 20f, 0f, 0f), Space.World);
            rig.Run(0.02f);
        }

        rig.Run(1f);
        // Half a unit below the top is far outside the resting tolerance, and a free fall of one
        // second covers about 4.9, so the two outcomes can't be confused.
        Assert.Equal(falls, body.Position.Y < PhysicsRig.RingTop - 0.5f);
    }

    public static TheoryData<string> Shapes => new() { "sphere", "capsule", "box" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_rests_on_a_static_box(string shape)
    {
        using var rig = new PhysicsRig();
        var falling = new SceneObject("falling");
        falling.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = falling.AddComponent<Rigidbody>();
        switch (shape)
        {
            case "sphere":
                falling.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule":
                falling.AddComponent<CapsuleCollider>().Height = 1f;
                break;
            default:
                falling.AddComponent<BoxCollider>();
                break;
        }

        rig.Run(2f);
        // These shapes are centred on the body and must reach 0.5 below it, so the centre rests at
        // ring top 0.5 + 0.5 = 1. The plain box relies on its default size for that.
        Assert.InRange(body.Position.Y, 0.98f, 1.001f);
    }

    /// <summary>
    /// The ring's half diagonal is 2 * 1.414 = 2.83. Turned by 45 degrees, it has a corner on the x
    /// axis, so x = 2.3 is supported at z = 0. At z = 1 the sum 2.3 + 1 = 3.3 lies beyond the
    /// turned edge, where x + z = 2.83, and the object falls. Unturned, its near side is at 2.3 -
    /// 0.2 = 2.1, past the edge at 2. A test against an axis-aligned bounding box would get the z =
    /// 1 case wrong.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 2.3f, 0f, true)]
    [InlineData(false, 45f, 2.3f, 0f, false)]
    [InlineData(false, 45f, 2.3f, 1f, true)]
    [InlineData(true, 0f, 2.3f, 0f, true)]
    [InlineData(true, 45f, 2.3f, 0f, false)]
    [InlineData(true, 45f, 2.3f, 1f, true)]
    public void A_turned_box_supports_by_its_own_outline(bool boxBody, float turnDegrees, float x, float z, bool falls)
    {
        using var rig = new PhysicsRig();
        rig.Ring!.Transform.Rotation = MathUtil.Euler(0f, turnDegrees, 0f);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(x, 1.5f, z);
        var body = ball.AddComponent<Rigidbody>();
        if (boxBody)
        {
            ball.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        }
        else
        {
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
        }

        rig.Run(1.5f);
        // A supported object stays near 0.5 + 0.2 = 0.7, so a height below zero means it missed
        // the ring.
        Assert.Equal(falls, body.Position.Y < 0f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Two_fighters_that_overlap_push_each_other_apart_in_proportion_to_their_mass(float massA, float massB)
    {
        using var rig = new PhysicsRig();
        var (_, a, _) = rig.Fighter("a", new Vector3(-0.1f, PhysicsRig.RingTop, 0f), massA);
        var (_, b, _) = rig.Fighter("b", new Vector3(0.1f, PhysicsRig.RingTop, 0f), massB);
        // A single frame must resolve the whole overlap: the centres start 0.2 apart and two radii
        // make 0.6, so 0.4 has to be shared out.
        rig.Run(0.02f);

        var gap = b.Position.X - a.Position.X;
        Assert.InRange(gap, (2f * PhysicsRig.Radius) - 0.001f, (2f * PhysicsRig.Radius) + 0.01f);
        var movedA = -0.1f - a.Position.X;
        var movedB = b.Position.X - 0.1f;
        // The heavier fighter moves less. With masses 3 and 1, a gives way by about 0.1 and b by
        // about 0.3, a ratio of 1/3.
        Assert.Equal(massB / massA, movedA / movedB, 2);
        Assert.Equal(0f, a.Position.Z, 4);
    }

    [Fact]
    public void A_fighter_walking_into_the_other_pushes_it_along()
    {
        using var rig = new PhysicsRig();
        var (walker, _, _) = rig.Fighter("a", new Vector3(-1f, PhysicsRig.RingTop, 0f));
        var (_, other, _) = rig.Fighter("b", new Vector3(0f, PhysicsRig.RingTop, 0f));
        for (var i = 0; i < 50; i++)
        {
            // Unhindered, 50 moves of 0.02 would carry the walker from -1 to 0, right where the
            // other fighter started, so that one has to give way.
            walker.Transform.Translate(new Vector3(0.02f, 0f, 0f), Space.World);
            rig.Run(0.02f);
        }

        Assert.True(other.Position.X > 0.2f);
        Assert.True(other.Position.X - walker.Transform.Position.X >= (2f * PhysicsRig.Radius) - 0.01f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed()
    {
        using var rig = new PhysicsRig();
        var (_, pusher, _) = rig.Fighter("kinematic", new Vector3(-1f, PhysicsRig.RingTop, 0f));
        pusher.IsKinematic = true;
        var (_, pushed, _) = rig.Fighter("dynamic", new Vector3(0f, PhysicsRig.RingTop, 0f));
        for (var i = 1; i <= 25; i++)
        {
            // Targets are absolute, not relative to where the pusher is. Counting from 1 makes the
            // last one -1 + 0.04 * 25 = 0.
            pusher.MovePosition(new Vector3(-1f + (0.04f * i), PhysicsRig.RingTop, 0f));
            rig.Run(0.02f);
        }

        // Had the contact pushed back, the pusher would have ended short of its last target.
        Assert.Equal(0f, pusher.Position.X, 4);
        Assert.True(pushed.Position.X >= (2f * PhysicsRig.Radius) - 0.01f);
    }

    [Fact]
    public void Static_colliders_stay_where_they_are()
    {
        using var rig = new PhysicsRig();
        var wall = new SceneObject("wall").AddComponent<BoxCollider>();
        // Here the wall cuts into both the ring and the fighter added next, so a push wrongly
        // applied to a static collider would show in its position.
        wall.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        rig.Fighter("a", new Vector3(0f, 0.5f, 0f));
        rig.Run(0.5f);
        Assert.Equal(Vector3.Zero, rig.Ring!.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), wall.Transform.Position);
        Assert.Null(wall.AttachedRigidbody);
    }

    [Fact]
    public void A_disabled_collider_does_not_collide()
    {
        using var rig = new PhysicsRig();
        var (_, body, capsule) = rig.Fighter("ghost", new Vector3(0f, 1f, 0f));
        capsule.Enabled = false;
        rig.Run(1f);
        Assert.True(body.Position.Y < 0f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_of_its_parent()
    {
        using var rig = new PhysicsRig();
        var fighter = new SceneObject("fighter");
        fighter.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = fighter.AddComponent<Rigidbody>();
        var feet = new SceneObject("feet", fighter).AddComponent<SphereCollider>();
        feet.Radius = 0.25f;
        // Puts the sphere's lowest point at the parent's position, so the body should rest with
        // its own origin at the ring top although the collider sits on the child.
        feet.Center = new Vector3(0f, 0.25f, 0f);
        rig.Run(2f);
        Assert.Same(body, feet.AttachedRigidbody);
        Assert.InRange(body.Position.Y, PhysicsRig.RingTop - 0.02f, PhysicsRig.RingTop + 0.001f);
    }

    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_passes_through_triggers()
    {
        using var rig = new PhysicsRig();
        var (_, _, capsule) = rig.Fighter("a", new Vector3(1f, PhysicsRig.RingTop, 0f));
        var volume = new SceneObject("volume").AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Reaches 5 units from the origin in each direction, so it surrounds the ring and the
        // capsule. The rays that ignore triggers have to look through it.
        volume.Size = new Vector3(10f, 10f, 10f);

        Assert.True(rig.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rig.Ring, hit.Collider);
        // From y = 5 down to the ring top at 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(rig.World.Raycast(new Vector3(-3f, 1.4f, 0f), Vector3.UnitX, out hit));
        Assert.Same(capsule, hit.Collider);
        // The ray runs at the height of the capsule's centre, 0.5 + 0.9 = 1.4, and meets its side
        // at x = 1 - 0.3 = 0.7, which is 3.7 from the start at -3.
        Assert.Equal(3.7f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);

        Assert.False(rig.World.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY, out _));
        // The ring is 4.5 away, so a limit of 4 must end the ray before it.
        Assert.False(rig.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, maxDistance: 4f));
        // Starting at y = 20, above the volume, the ray meets the volume's top at 5 before the
        // ring's at 0.5.
        Assert.True(rig.World.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out hit, includeTriggers: true));
        Assert.Same(volume, hit.Collider);
    }

    [Fact]
    public void An_overlap_query_lists_the_colliders_reaching_into_a_sphere()
    {
        using var rig = new PhysicsRig();
        var (_, _, near) = rig.Fighter("near", new Vector3(0.5f, PhysicsRig.RingTop, 0f));
        rig.Fighter("far", new Vector3(5f, PhysicsRig.RingTop, 0f));
        var found = new List<Collider>();
        // The query sphere reaches down to 1 - 0.6 = 0.4, just below the ring top, and sideways
        // past the near capsule's side at 0.5 - 0.3 = 0.2. The far fighter is well out of reach.
        Assert.Equal(2, rig.World.OverlapSphere(new Vector3(0f, 1f, 0f), 0.6f, found));
        Assert.Contains(near, found);
        Assert.Contains(rig.Ring!, found);
    }
}
