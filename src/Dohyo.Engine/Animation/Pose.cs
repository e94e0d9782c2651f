using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Animation;

/// <summary>
/// A key pose of a figure: local positions, rotations and scales, active flags and pictures of
/// named parts, by path under the animated object. Immutable, so one pose serves many clips and
/// a pose derives from another: <c>var guard = Pose.Empty.Rotate("Body/ArmL", new(-40, 0, 20));
/// var jab = guard.Rotate("Body/ArmR", new(-90, 0, 0));</c>. A clip keys a whole pose at a time
/// with <see cref="AnimationClipBuilder.Key(float, Pose, Tweening.Ease)"/>.
/// </summary>
public sealed class Pose
{
    private readonly PoseValue[] _values;

    private Pose(PoseValue[] values)
    {
        _values = values;
    }

    public static Pose Empty { get; } = new([]);

    /// <summary>How many properties the pose sets.</summary>
    public int Count => _values.Length;

    internal IReadOnlyList<PoseValue> Values => _values;

    /// <summary>This pose with the local position of the part at <paramref name="path"/> set.</summary>
    public Pose Move(string path, Vector3 localPosition) =>
        With(new PoseValue(CheckPath(path), AnimatedProperty.LocalPosition, new Vector4(localPosition, 0f), null));

    /// <summary>This pose with the local rotation of the part set, as Euler angles in degrees.</summary>
    public Pose Rotate(string path, Vector3 eulerDegrees) => Rotate(path, MathUtil.Euler(eulerDegrees));

    public Pose Rotate(string path, Quaternion localRotation) =>
        With(new PoseValue(CheckPath(path), AnimatedProperty.LocalRotation, ClipCurve.FromQuaternion(Quaternion.Normalize(localRotation)), null));

    public Pose Scale(string path, Vector3 localScale) =>
        With(new PoseValue(CheckPath(path), AnimatedProperty.LocalScale, new Vector4(localScale, 0f), null));

    public Pose Scale(string path, float uniformScale) => Scale(path, new Vector3(uniformScale));

    /// <summary>This pose with the part shown (true) or hidden (false).</summary>
    public Pose SetActive(string path, bool active) =>
        With(new PoseValue(CheckPath(path), AnimatedProperty.Active, new Vector4(active ? 1f : 0f, 0f, 0f, 0f), null));

    /// <summary>This pose with the sprite of the part's picture widget set (null or "" for none).</summary>
    public Pose Picture(string path, string? spriteId) =>
        With(new PoseValue(CheckPath(path), AnimatedProperty.Picture, Vector4.Zero, spriteId));

    /// <summary>This pose with every value of <paramref name="other"/> laid over it (the other's win).</summary>
    public Pose With(Pose other)
    {
        var pose = this;
        foreach (var value in other._values)
        {
            pose = pose.With(value);
        }

        return pose;
    }

    internal static string CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{path}' is not a path of child names like \"Body/ArmL\" (\"\" for the animated object itself)", nameof(path));
        }

        return path;
    }

    private Pose With(PoseValue value)
    {
        var values = new List<PoseValue>(_values.Length + 1);
        foreach (var existing in _values)
        {
            if (existing.Path != value.Path || existing.Property != value.Property)
            {
                values.Add(existing);
            }
        }

        values.Add(value);
        return new Pose([.. values]);
    }
}
