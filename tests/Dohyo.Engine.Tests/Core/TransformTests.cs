/*
 * Checks transform mathematics: Euler angles in degrees, parent and child spaces, path lookup,
 * movement, turning and aiming. Each test builds scene objects in a context of its own and
 * compares vectors by distance, since rotations leave small float errors. The expected values fix
 * the conventions: forward is +Z, up is +Y, right is +X, and a positive yaw turns forward towards
 * +X.
 */
using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly GameContext _context = new();
    private readonly GameContext.Scope _scope;

    public TransformTests() => _scope = _context.Enter();

    public void Dispose()
    {
        _scope.Dispose();
        _context.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A yaw of 90 takes forward from +Z to +X, and a pitch of 90 points it down to -Y, so positive
    /// pitch looks downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    public void Forward_follows_euler_angles(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // The tolerance is wider because the angles go through a rotation and back, in degrees.
        // They are read as 0 to 360: 270 must not come back as -90.
        Near(new Vector3(x, y, z), t.EulerAngles, 1e-2f);
    }

    /// <summary>
    /// Each name must match a direct child in full. "Body/Tor" finds nothing though two names begin
    /// that way, "Torso" alone fails because it is a grandchild, and a doubled or trailing slash
    /// leaves an empty name that matches no child.
    /// </summary>
    [Theory]
    [InlineData("Body", "Body")]
    [InlineData("Body/Torso/Head", "Head")]
    [InlineData("Body/Torso/ArmL", "ArmL")]
    [InlineData("Body/Tor", null)]
    [InlineData("Body/Torso/Head/", null)]
    [InlineData("Body//Torso", null)]
    [InlineData("Torso", null)]
    [InlineData("", null)]
    public void Find_walks_a_path_of_child_names_and_answers_null_when_a_name_is_missing(string path, string? expected)
    {
        var root = new SceneObject("root");
        var body = new SceneObject("Body", root);
        var torso = new SceneObject("Torso", body);
        _ = new SceneObject("Head", torso);
        _ = new SceneObject("ArmL", torso);
        _ = new SceneObject("Torsos", body);

        Assert.Equal(expected, root.Transform.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void A_child_moves_and_turns_with_its_parent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);

        // The parent's yaw turns the offset (0, 0, 2) into (2, 0, 0), which is added to the
        // parent's position at x = 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 5, 0);
        // The world offset from the parent is (0, 5, 0); it lies along the yaw axis, so turning it
        // back changes nothing.
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_unless_told_otherwise()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // The world place is kept by rewriting the local one: 1 - 5 = -4 on x.
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);

        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the old position is kept as the local one, so the object moves to 5 + 1 = 6.
        Near(new Vector3(6, 0, 0), c.Transform.Position);

        // b is already a child of a, so this would close a cycle in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Translate_moves_in_own_axes_by_default_and_in_world_axes_when_asked()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 1));
        // After the yaw of 90 the object's own Z axis is world +X; the world-space move below adds
        // to Z instead.
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.Position);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(0, 90, 0));
        // Two yaws of 90 add up to a half turn.
        Near(new Vector3(0, 0, -1), t.Forward);

        var tilted = new SceneObject().Transform;
        tilted.EulerAngles = new Vector3(0, 0, 90);
        tilted.Rotate(new Vector3(0, 90, 0), Space.World);
        // The roll leaves forward at +Z, and a yaw about world up then takes it to +X. About its
        // own Y axis, which the roll laid on its side, forward would end up vertical.
        Near(new Vector3(1, 0, 0), tilted.Forward);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_upright()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(new Vector3(0, 0, 1), t.Forward);

        t.LookAt(new Vector3(-3, 0, 1));
        Near(new Vector3(-1, 0, 0), t.Forward);
        Near(new Vector3(0, 1, 0), t.Up);
        // With up at +Y and forward at -X, right is up cross forward, which is +Z.
        Near(new Vector3(0, 0, 1), t.Right);

        t.LookAt(new Vector3(1, 10, 1)); // straight up: no NaN
        Near(new Vector3(0, 1, 0), t.Forward);
        // Forward is parallel to up here, so their cross product has no length and normalizing it
        // would give NaN; the rotation needs another way to choose right.
        Assert.False(float.IsNaN(t.Right.X));
    }

    [Fact]
    public void Point_and_direction_conversions_are_inverse()
    {
        // Position, a two-axis rotation and scale are all set to non-trivial values, so an inverse
        // that left one out or applied them in the wrong order would miss the point.
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.EulerAngles = new Vector3(10, 40, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var point = new Vector3(0.5f, -1, 4);
        Near(point, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(point)));
        Near(point, parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(point)));
    }
}
