/*
 * Checks how a single body moves when nothing touches it: gravity, drag, constraints, time scale,
 * forces and kinematic moves. The rigs are built without a ring, so contacts can't disturb the
 * numbers. Properties are set before Run, and the expected values come from steps of 0.02 s.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Physics;

namespace Dohyo.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Gravity_accelerates_a_dynamic_body_at_the_fixed_step()
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, body, _) = rig.Fighter("falling", new Vector3(0f, 100f, 0f));
        rig.Run(1f);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        // The exact fall is 9.81 / 2 = 4.905. Fifty steps give about 5.00 if velocity is updated
        // before position and 4.81 if after; the range admits both.
        Assert.InRange(body.Position.Y, 100f - 5.1f, 100f - 4.8f);
    }

    /// <summary>
    /// Each case has one reason not to fall: gravity off, kinematic, or the Y axis frozen. The last
    /// two keep gravity on, so that reason alone must hold the body.
    /// </summary>
    [Theory]
    [InlineData(false, false, RigidbodyConstraints.None)]
    [InlineData(true, true, RigidbodyConstraints.None)]
    [InlineData(true, false, RigidbodyConstraints.FreezePositionY)]
    public void A_body_without_gravity_a_kinematic_body_and_a_frozen_axis_do_not_fall(bool useGravity, bool kinematic, RigidbodyConstraints constraints)
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, body, _) = rig.Fighter("floating", new Vector3(0f, 10f, 0f));
        body.UseGravity = useGravity;
        body.IsKinematic = kinematic;
        body.Constraints = constraints;
        rig.Run(1f);
        Assert.Equal(10f, body.Position.Y, 4);
    }

    [Fact]
    public void Velocity_moves_a_body_and_drag_slows_it()
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, free, _) = rig.Fighter("free", Vector3.Zero);
        // Placed 10 units aside so the two capsules can't touch and alter each other's speed.
        var (_, dragged, _) = rig.Fighter("dragged", new Vector3(0f, 0f, 10f));
        free.UseGravity = dragged.UseGravity = false;
        free.Velocity = dragged.Velocity = new Vector3(2f, 0f, 0f);
        dragged.Drag = 2f;
        rig.Run(1f);
        Assert.Equal(2f, free.Position.X, 3);
        Assert.InRange(dragged.Position.X, 0.2f, 1.5f);
        Assert.True(dragged.Velocity.X < 0.5f);
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_and_a_slow_scale_slows_it()
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, body, _) = rig.Fighter("falling", new Vector3(0f, 100f, 0f));
        rig.Context.Time.TimeScale = 0f;
        rig.Run(1f);
        // Compared without tolerance, because at scale zero not even one physics step may run.
        Assert.Equal(100f, body.Position.Y);

        rig.Context.Time.TimeScale = 0.05f;
        rig.Run(2f);
        // Two seconds at scale 0.05 are 0.1 s of game time, or 5 fixed steps, giving a speed of
        // 0.981. Speed or time gathered during the frozen second would make it larger.
        Assert.Equal(-9.81f * 0.1f, body.Velocity.Y, 2);
    }

    [Fact]
    public void Move_position_places_the_body_at_the_next_step()
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, body, _) = rig.Fighter("k", Vector3.Zero);
        body.IsKinematic = true;
        body.MovePosition(new Vector3(1f, 2f, 3f));
        // The call only sets a target; the body stays put until a step carries it there.
        Assert.Equal(Vector3.Zero, body.Position);
        rig.Run(0.02f);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
    }

    [Fact]
    public void A_force_accelerates_by_its_size_over_the_mass()
    {
        using var rig = new PhysicsRig(withRing: false);
        var (_, body, _) = rig.Fighter("pushed", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(100f, 0f, 0f));
        rig.Run(0.02f);
        // 100 / 2 * 0.02 = 1.
        Assert.Equal(1f, body.Velocity.X, 4);
        rig.Run(0.02f);
        // A force lasts for one step. If it were kept, the speed would now be 2.
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void A_mass_that_is_not_positive_is_refused()
    {
        using var rig = new PhysicsRig(withRing: false);
        var body = new SceneObject("b").AddComponent<Rigidbody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }
}
