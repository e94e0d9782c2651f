using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Tweening;

namespace Dohyo.Engine.Animation;

/// <summary>
/// Authors a clip in code: keys of the parts of a figure (by path under the animated object),
/// whole key poses, and events.
/// <code>
/// var jab = new AnimationClipBuilder("1punch", 0.6f)
///     .Key(0f, Guard)
///     .Rotate("Body/ArmR", 0.2f, new Vector3(-95f, 0f, 0f), Ease.OutCubic)
///     .Key(0.6f, Guard, Ease.InOutSine)
///     .Event(0.2f, "PunchReact")
///     .Event(0.6f, "Setboolfalse")
///     .Build();
/// </code>
/// A key written again at the same time for the same part and property replaces the earlier
/// one, so a shared pose can be keyed and one part of it changed. The ease of a key shapes the
/// move that arrives at it (linear unless given).
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly Dictionary<(string Path, AnimatedProperty Property), List<PoseKey>> _curves = [];
    private readonly List<(string Path, AnimatedProperty Property)> _order = [];
    private readonly List<AnimationEvent> _events = [];

    public AnimationClipBuilder(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The local position of the part at <paramref name="path"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClipBuilder Move(string path, float time, Vector3 localPosition, Ease ease = Ease.Linear) =>
        Add(path, AnimatedProperty.LocalPosition, time, new Vector4(localPosition, 0f), null, ease);

    /// <summary>The local rotation of the part, as Euler angles in degrees. Keys turn along the shorter arc, so a turn of more than 180° needs a key in between.</summary>
    public AnimationClipBuilder Rotate(string path, float time, Vector3 eulerDegrees, Ease ease = Ease.Linear) =>
        Rotate(path, time, MathUtil.Euler(eulerDegrees), ease);

    public AnimationClipBuilder Rotate(string path, float time, Quaternion localRotation, Ease ease = Ease.Linear) =>
        Add(path, AnimatedProperty.LocalRotation, time, ClipCurve.FromQuaternion(Quaternion.Normalize(localRotation)), null, ease);

    public AnimationClipBuilder Scale(string path, float time, Vector3 localScale, Ease ease = Ease.Linear) =>
        Add(path, AnimatedProperty.LocalScale, time, new Vector4(localScale, 0f), null, ease);

    public AnimationClipBuilder Scale(string path, float time, float uniformScale, Ease ease = Ease.Linear) =>
        Scale(path, time, new Vector3(uniformScale), ease);

    /// <summary>Shows (true) or hides (false) the part from <paramref name="time"/> on.</summary>
    public AnimationClipBuilder SetActive(string path, float time, bool active) =>
        Add(path, AnimatedProperty.Active, time, new Vector4(active ? 1f : 0f, 0f, 0f, 0f), null, Ease.Linear);

    /// <summary>Shows this sprite on the part's picture widget from <paramref name="time"/> on (null or "" for none).</summary>
    public AnimationClipBuilder Picture(string path, float time, string? spriteId) =>
        Add(path, AnimatedProperty.Picture, time, Vector4.Zero, spriteId, Ease.Linear);

    /// <summary>Keys every value of <paramref name="pose"/> at <paramref name="time"/>.</summary>
    public AnimationClipBuilder Key(float time, Pose pose, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(pose);
        foreach (var value in pose.Values)
        {
            Add(value.Path, value.Property, time, value.Value, value.Sprite, ease);
        }

        return this;
    }

    /// <summary>Calls the method of that name on the components of the animated object at <paramref name="time"/>.</summary>
    public AnimationClipBuilder Event(float time, string functionName) => Event(AnimationEvent.Call(time, functionName));

    public AnimationClipBuilder Event(float time, string functionName, string argument) => Event(AnimationEvent.Call(time, functionName, argument));

    public AnimationClipBuilder Event(float time, string functionName, float argument) => Event(AnimationEvent.Call(time, functionName, argument));

    public AnimationClipBuilder Event(float time, string functionName, int argument) => Event(AnimationEvent.Call(time, functionName, argument));

    public AnimationClipBuilder Event(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        _events.Add(animationEvent);
        return this;
    }

    public AnimationClip Build()
    {
        var curves = new ClipCurve[_order.Count];
        for (var c = 0; c < curves.Length; c++)
        {
            var (path, property) = _order[c];

            // stable: keys keep the order they were given in, and two at one time were merged on the way in
            var keys = _curves[(path, property)].OrderBy(k => k.Time).ToArray();
            curves[c] = new ClipCurve(
                path,
                property,
                [.. keys.Select(k => k.Time)],
                [.. keys.Select(k => k.Value)],
                [.. keys.Select(k => k.Sprite)],
                [.. keys.Select(k => k.Ease)]);
        }

        return new AnimationClip(Name, Length, Loop, curves, [.. _events]);
    }

    private AnimationClipBuilder Add(string path, AnimatedProperty property, float time, Vector4 value, string? sprite, Ease ease)
    {
        Pose.CheckPath(path);
        if (!(time >= 0f) || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"a key at {time} s lies outside clip '{Name}' (0 to {Length} s)");
        }

        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"a key of '{path}' at {time} s in clip '{Name}' is not a finite value");
        }

        if (!_curves.TryGetValue((path, property), out var keys))
        {
            keys = [];
            _curves[(path, property)] = keys;
            _order.Add((path, property));
        }

        var key = new PoseKey(time, value, sprite, ease);
        var same = keys.FindIndex(k => k.Time == time);
        if (same >= 0)
        {
            keys[same] = key;
        }
        else
        {
            keys.Add(key);
        }

        return this;
    }

    private readonly record struct PoseKey(float Time, Vector4 Value, string? Sprite, Ease Ease);
}
