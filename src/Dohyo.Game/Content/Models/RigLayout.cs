using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// Where the joints of one figure sit at rest, each in its parent's axes (the figure's root for a top joint),
/// and the points of its soles, in the foot joints' axes. From this a pose is worked out for the build without
/// any scene object: the local transforms a clip or <see cref="PoseApplier"/> gives the joints.
/// Contact points are where the figure may touch the floor: heels and toes, and also knees, hands, the seat,
/// the back and the head, so a kneeling or fallen figure lies on the floor instead of sinking through it.
/// </summary>
public sealed class RigLayout
{
    private readonly Dictionary<string, Vector3> _rest;
    private readonly string[] _joints;
    private readonly (string Joint, Vector3 Point)[] _contacts;

    /// <param name="rest">Rest positions by joint path, parents before children.</param>
    /// <param name="contacts">Points that may touch the floor, each in its joint's axes; a grounded pose puts the lowest on it.</param>
    public RigLayout(IEnumerable<KeyValuePair<string, Vector3>> rest, IEnumerable<(string Joint, Vector3 Point)> contacts)
    {
        ArgumentNullException.ThrowIfNull(rest);
        ArgumentNullException.ThrowIfNull(contacts);
        _rest = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var (path, position) in rest)
        {
            var parent = Rig.ParentOf(path);
            if (parent is not null && !_rest.ContainsKey(parent))
            {
                throw new ArgumentException($"joint '{path}' comes before its parent '{parent}'", nameof(rest));
            }

            if (!_rest.TryAdd(path, position))
            {
                throw new ArgumentException($"joint '{path}' is listed twice", nameof(rest));
            }

            order.Add(path);
        }

        _joints = [.. order];
        _contacts = [.. contacts];
        foreach (var (joint, _) in _contacts)
        {
            if (!_rest.ContainsKey(joint))
            {
                throw new ArgumentException($"contact point on '{joint}', which is no joint", nameof(contacts));
            }
        }
    }

    /// <summary>The joints, parents before children.</summary>
    public IReadOnlyList<string> Joints => _joints;

    public bool Contains(string path) => _rest.ContainsKey(path);

    public Vector3 RestPosition(string path) => _rest.TryGetValue(path, out var p) ? p : throw UnknownJoint(path);

    /// <summary>
    /// The local transform of every joint in the pose: rest position plus the pose's offset, the pose's rotation.
    /// A grounded pose then lifts or lowers the body so the lowest contact point touches the floor (y = 0).
    /// A joint the layout lacks is a mistake in the pose and throws.
    /// </summary>
    public JointTransform[] Resolve(FigurePose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        foreach (var joint in pose.Joints)
        {
            if (!_rest.ContainsKey(joint.Path))
            {
                throw UnknownJoint(joint.Path, pose.Name);
            }
        }

        var result = new JointTransform[_joints.Length];
        for (var i = 0; i < _joints.Length; i++)
        {
            var path = _joints[i];
            var position = _rest[path];
            var rotation = Quaternion.Identity;
            if (pose.TryGet(path, out var joint))
            {
                position += joint.Offset;
                rotation = MathUtil.Euler(joint.Rotation);
            }

            result[i] = new JointTransform(path, position, rotation);
        }

        if (pose.Grounded && _contacts.Length > 0)
        {
            var lowest = LowestContact(result);

            var body = Array.FindIndex(result, j => Rig.ParentOf(j.Path) is null);
            if (body >= 0)
            {
                var b = result[body];
                result[body] = b with { LocalPosition = b.LocalPosition - new Vector3(0, lowest, 0) };
            }
        }

        return result;
    }

    /// <summary>Height above the figure's root of its lowest contact point under transforms from <see cref="Resolve"/>; 0 when it has none.</summary>
    public float LowestContact(IReadOnlyList<JointTransform> resolved)
    {
        ArgumentNullException.ThrowIfNull(resolved);
        if (_contacts.Length == 0)
        {
            return 0f;
        }

        var lowest = float.MaxValue;
        var worlds = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        foreach (var (joint, point) in _contacts)
        {
            lowest = MathF.Min(lowest, Vector3.Transform(point, WorldOf(joint, resolved, worlds)).Y);
        }

        return lowest;
    }

    /// <summary>Where a joint ends up in the figure's root axes under transforms from <see cref="Resolve"/> (in the layout's joint order).</summary>
    public Matrix4x4 WorldOf(string path, IReadOnlyList<JointTransform> resolved) =>
        WorldOf(path, resolved, new Dictionary<string, Matrix4x4>(StringComparer.Ordinal));

    private Matrix4x4 WorldOf(string path, IReadOnlyList<JointTransform> resolved, Dictionary<string, Matrix4x4> known)
    {
        if (known.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var index = Array.IndexOf(_joints, path);
        if (index < 0)
        {
            throw UnknownJoint(path);
        }

        var j = resolved[index];
        var local = Matrix4x4.CreateFromQuaternion(j.LocalRotation) * Matrix4x4.CreateTranslation(j.LocalPosition);
        var parent = Rig.ParentOf(path);
        var world = parent is null ? local : local * WorldOf(parent, resolved, known);
        known[path] = world;
        return world;
    }

    private static ArgumentException UnknownJoint(string path, string? pose = null) =>
        new(pose is null ? $"the figure has no joint '{path}'" : $"pose '{pose}' names '{path}', which the figure lacks");
}
