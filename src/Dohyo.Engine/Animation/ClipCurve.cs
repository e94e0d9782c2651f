using System.Numerics;
using Dohyo.Engine.Tweening;

namespace Dohyo.Engine.Animation;

/// <summary>
/// The keys of one property of one object of a clip, in time order. Positions and scales move
/// linearly from key to key and rotations along the shorter arc, each segment shaped by the
/// ease of the key it arrives at; the active flag and the picture hold each key's value until
/// the next. Before the first key the first value holds, after the last key the last. Build
/// curves with <see cref="AnimationClipBuilder"/>.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly string?[] _sprites;
    private readonly Ease[] _eases;

    internal ClipCurve(string path, AnimatedProperty property, float[] times, Vector4[] values, string?[] sprites, Ease[] eases)
    {
        Path = path;
        Property = property;
        _times = times;
        _values = values;
        _sprites = sprites;
        _eases = eases;
    }

    /// <summary>The object animated: a path of child names under the animator's object ("Body/ArmL"), or "" for that object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<float> KeyTimes => _times;

    /// <summary>True for the active flag and the picture, which step from key to key.</summary>
    public bool IsDiscrete => Property is AnimatedProperty.Active or AnimatedProperty.Picture;

    /// <summary>A position or a scale at <paramref name="time"/> seconds into the clip.</summary>
    public Vector3 EvaluateVector(float time)
    {
        var value = Sample(time);
        return new Vector3(value.X, value.Y, value.Z);
    }

    public Quaternion EvaluateRotation(float time) => ToQuaternion(Sample(time));

    public bool EvaluateActive(float time) => Sample(time).X >= 0.5f;

    public string? EvaluatePicture(float time) => _sprites[KeyAtOrBefore(time)];

    internal static Quaternion ToQuaternion(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    internal static Vector4 FromQuaternion(Quaternion value) => new(value.X, value.Y, value.Z, value.W);

    /// <summary>The value as four numbers: x, y, z of a vector, x, y, z, w of a rotation, 1 or 0 for the active flag.</summary>
    internal Vector4 Sample(float time)
    {
        var key = KeyAtOrBefore(time);
        if (IsDiscrete || key == _times.Length - 1 || time <= _times[0])
        {
            return _values[key];
        }

        var next = key + 1;
        var progress = Easing.Evaluate(_eases[next], (time - _times[key]) / (_times[next] - _times[key]));
        if (Property == AnimatedProperty.LocalRotation)
        {
            return FromQuaternion(Quaternion.Slerp(ToQuaternion(_values[key]), ToQuaternion(_values[next]), progress));
        }

        return Vector4.Lerp(_values[key], _values[next], progress);
    }

    internal string? SampleSprite(float time) => _sprites[KeyAtOrBefore(time)];

    /// <summary>The last key at or before the time (the first key before it begins).</summary>
    private int KeyAtOrBefore(float time)
    {
        var low = 0;
        var high = _times.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) >> 1;
            if (_times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    public override string ToString() => $"{Property} of '{Path}' ({_times.Length} keys)";
}
