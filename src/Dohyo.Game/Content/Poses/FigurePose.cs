using System.Numerics;
using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>
/// A still pose of a figure: the joints it turns or moves, by path (see <see cref="Rig"/>); every joint it does
/// not name stays at rest. A grounded pose keeps the lower foot on the floor whatever the build, so one pose
/// serves tall and short wrestlers alike; an airborne one (a thrown wrestler) keeps the body where it says.
/// Immutable: each builder call returns a new pose.
/// </summary>
public sealed class FigurePose
{
    private readonly JointPose[] _joints;

    private FigurePose(string name, JointPose[] joints, bool grounded)
    {
        Name = name;
        _joints = joints;
        Grounded = grounded;
    }

    public string Name { get; }

    public IReadOnlyList<JointPose> Joints => _joints;

    public bool Grounded { get; }

    /// <summary>A pose with every joint at rest.</summary>
    public static FigurePose Rest(string name = "Rest") => new(name, [], true);

    public bool TryGet(string path, out JointPose joint)
    {
        foreach (var j in _joints)
        {
            if (j.Path == path)
            {
                joint = j;
                return true;
            }
        }

        joint = default;
        return false;
    }

    /// <summary>This pose with a joint turned to the given Euler angles (degrees), its offset kept.</summary>
    public FigurePose Turn(string path, float x, float y = 0f, float z = 0f)
    {
        var offset = TryGet(path, out var old) ? old.Offset : Vector3.Zero;
        return With(new JointPose(path, new Vector3(x, y, z), offset));
    }

    /// <summary>
    /// Turns a right-side joint and its left twin alike, mirrored: the left one gets the same forward bend and
    /// the opposite turn and tilt.
    /// </summary>
    public FigurePose Both(string rightPath, float x, float y = 0f, float z = 0f) =>
        Turn(rightPath, x, y, z).Turn(Rig.Mirror(rightPath), x, -y, -z);

    /// <summary>This pose with a joint moved from its rest position by an offset in its parent's axes.</summary>
    public FigurePose Shift(string path, float x, float y = 0f, float z = 0f)
    {
        var rotation = TryGet(path, out var old) ? old.Rotation : Vector3.Zero;
        return With(new JointPose(path, rotation, new Vector3(x, y, z)));
    }

    public FigurePose Named(string name) => new(name, _joints, Grounded);

    /// <summary>The same pose, free of the floor: the body stays where its offset puts it.</summary>
    public FigurePose Airborne() => new(Name, _joints, false);

    /// <summary>The pose done with the other side: a left punch from a right one.</summary>
    public FigurePose Mirrored(string name)
    {
        var joints = new JointPose[_joints.Length];
        for (var i = 0; i < joints.Length; i++)
        {
            var j = _joints[i];
            joints[i] = new JointPose(Rig.Mirror(j.Path), new Vector3(j.Rotation.X, -j.Rotation.Y, -j.Rotation.Z), new Vector3(-j.Offset.X, j.Offset.Y, j.Offset.Z));
        }

        return new FigurePose(name, joints, Grounded);
    }

    /// <summary>
    /// The pose a fraction <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>,
    /// joint by joint (a joint one of them leaves at rest counts as at rest there). Grounded only if both are.
    /// </summary>
    public static FigurePose Blend(FigurePose from, FigurePose to, float t, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        t = Math.Clamp(t, 0f, 1f);
        var paths = from._joints.Select(j => j.Path).Concat(to._joints.Select(j => j.Path)).Distinct();
        var joints = new List<JointPose>();
        foreach (var path in paths)
        {
            from.TryGet(path, out var a);
            to.TryGet(path, out var b);
            joints.Add(new JointPose(path, Vector3.Lerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Offset, b.Offset, t)));
        }

        return new FigurePose(name ?? $"{from.Name}>{to.Name}", [.. joints], from.Grounded && to.Grounded);
    }

    private FigurePose With(JointPose joint)
    {
        ArgumentException.ThrowIfNullOrEmpty(joint.Path);
        var index = Array.FindIndex(_joints, j => j.Path == joint.Path);
        JointPose[] joints;
        if (index >= 0)
        {
            joints = (JointPose[])_joints.Clone();
            joints[index] = joint;
        }
        else
        {
            joints = [.. _joints, joint];
        }

        return new FigurePose(Name, joints, Grounded);
    }

    public override string ToString() => Name;
}
