/*
 * Checks that RenderSpace turns engine coordinates into the renderer's right-handed space without
 * swapping left and right on screen. One test projects a point through a whole camera, the other
 * compares mirroring a transformed point with transforming by the mirrored matrix.
 */
using System.Numerics;
using Dohyo.Desktop.Graphics;
using Dohyo.Engine.Core;

namespace Dohyo.Desktop.Tests.Graphics;

public class RenderSpaceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(215f)]
    public void The_engines_right_is_the_screens_right(float yaw)
    {
        // an engine camera looking along its forward axis; a point one step to its right must land right of centre
        var rotation = MathUtil.Euler(0, yaw, 0);
        var eye = new Vector3(2, 1, -3);
        var forward = Vector3.Transform(MathUtil.Forward, rotation);
        var right = Vector3.Transform(MathUtil.Right, rotation);
        // Five ahead and one to the right, with no height change, should land near x = 1 / (5 ×
        // tan 22.5° × 16/9) ≈ 0.27 and y = 0. A missing mirror would turn x negative.
        var point = eye + (forward * 5f) + right;

        // raylib's view is GL's: right-handed look-at, camera looking down its -Z
        var view = Matrix4x4.CreateLookAt(RenderSpace.Point(eye), RenderSpace.Point(eye + forward), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 4, 16f / 9f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(RenderSpace.Point(point), 1f), view * projection);

        Assert.True(clip.X / clip.W > 0.05f, $"screen x {clip.X / clip.W}");
        Assert.InRange(clip.Y / clip.W, -0.01f, 0.01f);
    }

    [Fact]
    public void World_matrices_and_points_go_through_the_same_mirror()
    {
        // Scale, a turn about two axes and an offset on all three are combined, so a mirror
        // applied to only part of the matrix would show.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(10, 40, 0)) * Matrix4x4.CreateTranslation(3, 1, 2);
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        var expected = RenderSpace.Point(Vector3.Transform(local, world));

        var actual = Vector3.Transform(local, RenderSpace.World(world));

        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
