using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Animation;

internal static class PoseAssert
{
    /// <summary>The rotation is the one of those Euler angles, to within a hundredth of a degree.</summary>
    public static void Rotation(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = MathUtil.Euler(expectedEuler);
        var dot = Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))), 0f, 1f);
        var degrees = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        Assert.True(degrees < 0.01f, $"expected {expectedEuler}, got {MathUtil.ToEuler(actual)} ({degrees:0.###}° apart)");
    }

    public static void Vector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
