using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Animation;

public sealed partial class Animator
{
    private static readonly int[] _noCurves = [];

    private PoseSlot[] _slots = [];
    private int[][][] _curveSlots = [];
    private int[] _touched = [];
    private BoundPart[] _parts = [];
    private bool _bound;
    private bool _checkBinding;
    private HashSet<(string Path, AnimatedProperty Property)>? _reportedParts;

    /// <summary>
    /// Properties of parts that this animator's clips pose, bound by path the first time it poses
    /// (and again after <see cref="Rebind"/> or a new controller).
    /// </summary>
    public int PosedPropertyCount => _slots.Length;

    /// <summary>
    /// Poses the parts from the clips of every layer's states: each property starts from its value
    /// at rest (as the figure was built), then each layer in order is laid over what lies below
    /// by its weight; within a layer a cross-fade blends the state faded out into the current one
    /// by the fade's progress. A state whose clip does not animate a property leaves it to the
    /// layers below. The active flag and the picture take the side that weighs at least half.
    /// </summary>
    internal void ApplyPose()
    {
        if (_controller is null)
        {
            return;
        }

        if (_checkBinding)
        {
            _checkBinding = false;
            _bound = _bound && BindingHolds();
        }

        if (!_bound)
        {
            Bind();
        }

        var slots = _slots;
        if (slots.Length == 0)
        {
            return;
        }

        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            slot.Value = slot.Rest;
            slot.Sprite = slot.RestSprite;
        }

        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = _layers[l];
            var weight = layer.Weight;
            if (!(weight > 0f))
            {
                continue;
            }

            var maps = _curveSlots[l];
            var touched = 0;
            var progress = 1f;
            if (layer.FadeFrom is { } from)
            {
                progress = Math.Clamp(1f - (layer.FadeRemaining / layer.FadeDuration), 0f, 1f);
                touched = Gather(from, maps[from.Index], layer.FadeFromTime, fadingOut: true, touched);
            }

            touched = Gather(layer.State, maps[layer.State.Index], layer.Time, fadingOut: false, touched);
            for (var t = 0; t < touched; t++)
            {
                Blend(ref slots[_touched[t]], progress, weight);
            }
        }

        for (var i = 0; i < slots.Length; i++)
        {
            Write(ref slots[i]);
        }
    }

    /// <summary>Samples the curves of one state into the slots it animates; returns the count of slots touched in this layer.</summary>
    private int Gather(AnimatorState state, int[] map, double normalizedTime, bool fadingOut, int touched)
    {
        if (map.Length == 0)
        {
            return touched;
        }

        var clip = state.Clip!;
        var time = clip.TimeAt(normalizedTime);
        var curves = clip.CurveArray;
        for (var k = 0; k < map.Length; k++)
        {
            var index = map[k];
            if (index < 0)
            {
                continue;
            }

            ref var slot = ref _slots[index];
            if (!slot.HasFrom && !slot.HasTo)
            {
                _touched[touched++] = index;
            }

            var curve = curves[k];
            var isPicture = slot.Property == AnimatedProperty.Picture;
            if (fadingOut)
            {
                slot.HasFrom = true;
                slot.From = isPicture ? default : curve.Sample(time);
                slot.FromSprite = isPicture ? curve.SampleSprite(time) : null;
            }
            else
            {
                slot.HasTo = true;
                slot.To = isPicture ? default : curve.Sample(time);
                slot.ToSprite = isPicture ? curve.SampleSprite(time) : null;
            }
        }

        return touched;
    }

    private static void Blend(ref PoseSlot slot, float progress, float weight)
    {
        var below = slot.Value;
        var from = slot.HasFrom ? slot.From : below;
        var to = slot.HasTo ? slot.To : below;
        switch (slot.Property)
        {
            case AnimatedProperty.LocalRotation:
                slot.Value = Slerp(below, Slerp(from, to, progress), weight);
                break;
            case AnimatedProperty.Active:
                var active = progress >= 0.5f ? to : from;
                slot.Value = weight >= 0.5f ? active : below;
                break;
            case AnimatedProperty.Picture:
                var sprite = progress >= 0.5f ? (slot.HasTo ? slot.ToSprite : slot.Sprite) : (slot.HasFrom ? slot.FromSprite : slot.Sprite);
                slot.Sprite = weight >= 0.5f ? sprite : slot.Sprite;
                break;
            default:
                slot.Value = Lerp(below, Lerp(from, to, progress), weight);
                break;
        }

        slot.HasFrom = false;
        slot.HasTo = false;
    }

    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => t >= 1f ? b : t <= 0f ? a : Vector4.Lerp(a, b, t);

    private static Vector4 Slerp(Vector4 a, Vector4 b, float t) =>
        t >= 1f ? b : t <= 0f ? a : ClipCurve.FromQuaternion(Quaternion.Slerp(ClipCurve.ToQuaternion(a), ClipCurve.ToQuaternion(b), t));

    /// <summary>Writes a blended value to its part, only when it differs, so a figure at rest stays untouched.</summary>
    private static void Write(ref PoseSlot slot)
    {
        var target = slot.Target;
        if (target.IsMissing())
        {
            return;
        }

        var value = slot.Value;
        switch (slot.Property)
        {
            case AnimatedProperty.LocalPosition:
                var position = new Vector3(value.X, value.Y, value.Z);
                if (target.LocalPosition != position)
                {
                    target.LocalPosition = position;
                }

                break;
            case AnimatedProperty.LocalRotation:
                var rotation = Quaternion.Normalize(ClipCurve.ToQuaternion(value));
                if (target.LocalRotation != rotation)
                {
                    target.LocalRotation = rotation;
                }

                break;
            case AnimatedProperty.LocalScale:
                var scale = new Vector3(value.X, value.Y, value.Z);
                if (target.LocalScale != scale)
                {
                    target.LocalScale = scale;
                }

                break;
            case AnimatedProperty.Active:
                target.SceneObject.SetActive(value.X >= 0.5f);
                break;
            default:
                if (!slot.Picture.IsMissing() && !string.Equals(slot.Picture.SpriteId, slot.Sprite, StringComparison.Ordinal))
                {
                    slot.Picture.SpriteId = slot.Sprite;
                }

                break;
        }
    }

    /// <summary>
    /// Finds, once, the part and property that each curve of each state animates. A part that an
    /// earlier binding posed keeps the rest value it had then; a part that is no longer posed goes
    /// back to its rest value.
    /// </summary>
    private void Bind()
    {
        _bound = true;
        var previous = _slots;
        var layers = _controller!.LayerArray;
        var byCurve = new Dictionary<(string Path, AnimatedProperty Property), int>();
        var slots = new List<PoseSlot>();
        var maps = new int[layers.Length][][];
        for (var l = 0; l < layers.Length; l++)
        {
            var states = layers[l].StateArray;
            maps[l] = new int[states.Length][];
            for (var s = 0; s < states.Length; s++)
            {
                if (states[s].Clip is not { CurveArray.Length: > 0 } clip)
                {
                    maps[l][s] = _noCurves;
                    continue;
                }

                var map = new int[clip.CurveArray.Length];
                for (var k = 0; k < map.Length; k++)
                {
                    var curve = clip.CurveArray[k];
                    if (!byCurve.TryGetValue((curve.Path, curve.Property), out var index))
                    {
                        index = BindSlot(clip, curve, previous, slots);
                        byCurve[(curve.Path, curve.Property)] = index;
                    }

                    map[k] = index;
                }

                maps[l][s] = map;
            }
        }

        _parts = new BoundPart[byCurve.Count];
        var p = 0;
        foreach (var ((path, property), index) in byCurve)
        {
            _parts[p++] = index >= 0
                ? new BoundPart(path, property, slots[index].Target, slots[index].Picture)
                : new BoundPart(path, property, null, null);
        }

        _slots = [.. slots];
        _curveSlots = maps;
        _touched = new int[_slots.Length];
        foreach (var old in previous)
        {
            if (FindSlot(_slots, old.Target, old.Property) < 0)
            {
                var rest = old;
                rest.Value = rest.Rest;
                rest.Sprite = rest.RestSprite;
                Write(ref rest);
            }
        }
    }

    private int BindSlot(AnimationClip clip, ClipCurve curve, PoseSlot[] previous, List<PoseSlot> slots)
    {
        var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
        if (target is null)
        {
            ReportPart(curve, $"clip '{clip.Name}' animates '{curve.Path}', which is not a part of '{Name}'");
            return -1;
        }

        Picture? picture = null;
        if (curve.Property == AnimatedProperty.Picture)
        {
            picture = target.SceneObject.GetComponent<Picture>();
            if (picture is null)
            {
                ReportPart(curve, $"clip '{clip.Name}' sets the picture of '{curve.Path}', which has no picture widget");
                return -1;
            }
        }

        var slot = new PoseSlot { Property = curve.Property, Target = target, Picture = picture };
        var earlier = FindSlot(previous, target, curve.Property);
        if (earlier >= 0)
        {
            slot.Rest = previous[earlier].Rest;
            slot.RestSprite = previous[earlier].RestSprite;
        }
        else
        {
            slot.Rest = curve.Property switch
            {
                AnimatedProperty.LocalPosition => new Vector4(target.LocalPosition, 0f),
                AnimatedProperty.LocalRotation => ClipCurve.FromQuaternion(target.LocalRotation),
                AnimatedProperty.LocalScale => new Vector4(target.LocalScale, 0f),
                AnimatedProperty.Active => new Vector4(target.SceneObject.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
                _ => default,
            };
            slot.RestSprite = picture?.SpriteId;
        }

        slots.Add(slot);
        return slots.Count - 1;
    }

    /// <summary>Whether every path of the binding still leads to the part (and picture) it was bound to, a missing one still missing.</summary>
    private bool BindingHolds()
    {
        foreach (var part in _parts)
        {
            var target = part.Path.Length == 0 ? Transform : Transform.Find(part.Path);
            if (target != part.Target)
            {
                return false;
            }

            if (part.Property == AnimatedProperty.Picture && target is not null && target.SceneObject.GetComponent<Picture>() != part.Picture)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Puts every posed part back as it was at rest and forgets the binding.</summary>
    private void RestoreRestPose()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            slot.Value = slot.Rest;
            slot.Sprite = slot.RestSprite;
            Write(ref slot);
        }

        _slots = [];
        _curveSlots = [];
        _touched = [];
        _parts = [];
    }

    private static int FindSlot(PoseSlot[] slots, Transform target, AnimatedProperty property)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Target == target && slots[i].Property == property)
            {
                return i;
            }
        }

        return -1;
    }

    private void ReportPart(ClipCurve curve, string problem)
    {
        _reportedParts ??= [];
        if (_reportedParts.Add((curve.Path, curve.Property)))
        {
            Context.Log.Error($"animator on '{Name}': {problem}");
        }
    }

    /// <summary>What one path of the clips was bound to: its part (null when missing) and, for a picture, the widget.</summary>
    private readonly record struct BoundPart(string Path, AnimatedProperty Property, Transform? Target, Picture? Picture);
}
