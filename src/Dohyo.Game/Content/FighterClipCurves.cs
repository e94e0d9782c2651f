using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Tweening;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Content;

/// <summary>
/// Turns a <see cref="FighterClip"/> into the animation clip the animator plays on one build: its move's key
/// poses worked out for that build's joints at their fractions of the clip's length, eased in and out of each
/// key, and its calls as clip events. The only place where clips meet poses.
/// </summary>
public static class FighterClipCurves
{
    /// <summary>Where the figure hangs below the fighter's root, which carries the animator.</summary>
    public const string FigurePath = "Model";

    /// <summary>
    /// The clip for a figure of <paramref name="layout"/>; a sided clip is done with the other side when
    /// <paramref name="mirrored"/>. A joint the move leaves at rest throughout is not keyed, so it stays as the
    /// layers below (or the build) have it.
    /// </summary>
    public static AnimationClip Build(FighterClip clip, RigLayout layout, bool mirrored = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(layout);
        var move = mirrored && clip.Sided ? clip.Move.Mirrored(clip.Move.Name + "Mirrored") : clip.Move;
        var keys = move.Keys;
        var resolved = new JointTransform[keys.Count][];
        for (var k = 0; k < keys.Count; k++)
        {
            resolved[k] = layout.Resolve(keys[k].Pose);
        }

        var joints = layout.Joints;
        var builder = new AnimationClipBuilder(clip.State, clip.Length, clip.Loop);
        for (var j = 0; j < joints.Count; j++)
        {
            var rest = layout.RestPosition(joints[j]);
            var moves = false;
            var turns = false;
            foreach (var pose in resolved)
            {
                moves |= Vector3.DistanceSquared(pose[j].LocalPosition, rest) > 1e-10f;
                turns |= MathF.Abs(pose[j].LocalRotation.W) < 1f - 1e-7f;
            }

            var path = FigurePath + "/" + joints[j];
            for (var k = 0; k < keys.Count; k++)
            {
                Key(builder, path, keys[k].At * clip.Length, resolved[k][j], moves, turns);
            }

            // a cycle's last key leads back into its first
            if (move.Loop && keys[^1].At < 1f)
            {
                Key(builder, path, clip.Length, resolved[0][j], moves, turns);
            }
        }

        foreach (var call in clip.Calls)
        {
            builder.Event(call.Time, call.Function);
        }

        return builder.Build();
    }

    private static void Key(AnimationClipBuilder builder, string path, float time, JointTransform joint, bool moves, bool turns)
    {
        if (moves)
        {
            builder.Move(path, time, joint.LocalPosition, Ease.InOutSine);
        }

        if (turns)
        {
            builder.Rotate(path, time, joint.LocalRotation, Ease.InOutSine);
        }
    }
}
