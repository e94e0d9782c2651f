namespace Dohyo.Game.Content.Poses;

/// <summary>
/// The key poses of one action or reaction, at fractions of its length, so a clip of any length can be made
/// from them. <see cref="Impact"/> is the fraction at which the blow lands (where a clip fires its impact
/// event), when the move has one.
/// </summary>
public sealed class Move
{
    private readonly MoveKey[] _keys;

    public Move(string name, bool loop, float? impact, params MoveKey[] keys)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (keys.Length == 0)
        {
            throw new ArgumentException($"move '{name}' needs at least one key", nameof(keys));
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].At is < 0f or > 1f || (i > 0 && keys[i].At <= keys[i - 1].At))
            {
                throw new ArgumentException($"move '{name}': keys lie in rising order between 0 and 1", nameof(keys));
            }
        }

        if (impact is < 0f or > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(impact), $"move '{name}': the impact lies between 0 and 1");
        }

        Name = name;
        Loop = loop;
        Impact = impact;
        _keys = keys;
    }

    public string Name { get; }

    /// <summary>A cycle (walk, idle breathing, dizzy sway): its last key leads back into its first.</summary>
    public bool Loop { get; }

    public float? Impact { get; }

    public IReadOnlyList<MoveKey> Keys => _keys;

    /// <summary>The same move done with the other side (a left kick from a right one), its keys mirrored.</summary>
    public Move Mirrored(string name) => new(name, Loop, Impact, [.. _keys.Select(k => new MoveKey(k.At, k.Pose.Mirrored(k.Pose.Name + "Mirrored")))]);

    /// <summary>The pose at a fraction of the move, blended between the keys on either side (smoothly, in and out of each key).</summary>
    public FigurePose Sample(float at)
    {
        if (_keys.Length == 1)
        {
            return _keys[0].Pose;
        }

        at = Loop ? at - MathF.Floor(at) : Math.Clamp(at, 0f, 1f);
        if (at <= _keys[0].At)
        {
            return Loop ? Between(_keys[^1], _keys[0], at + 1f - _keys[^1].At, 1f - _keys[^1].At + _keys[0].At) : _keys[0].Pose;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            if (at <= _keys[i].At)
            {
                return Between(_keys[i - 1], _keys[i], at - _keys[i - 1].At, _keys[i].At - _keys[i - 1].At);
            }
        }

        return Loop ? Between(_keys[^1], _keys[0], at - _keys[^1].At, 1f - _keys[^1].At + _keys[0].At) : _keys[^1].Pose;
    }

    private static FigurePose Between(MoveKey a, MoveKey b, float into, float span)
    {
        var t = span > 0f ? Math.Clamp(into / span, 0f, 1f) : 1f;
        return FigurePose.Blend(a.Pose, b.Pose, t * t * (3f - (2f * t)));
    }

    public override string ToString() => Name;
}
