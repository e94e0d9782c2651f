using Dohyo.Engine.Core;
using Dohyo.Game.Content.Models;

namespace Dohyo.Game.Content.Poses;

/// <summary>Sets a figure's joints to a pose at once, for galleries, tests and figures that hold still.</summary>
public static class PoseApplier
{
    /// <summary>
    /// Gives every joint of the figure (the root carrying a <see cref="FigureRig"/>) its local transform in the
    /// pose; joints the pose does not name return to rest. Throws when the object is no rigged figure or the
    /// pose names a joint it lacks.
    /// </summary>
    public static void Apply(SceneObject figure, FigurePose pose)
    {
        ArgumentNullException.ThrowIfNull(figure);
        var rig = figure.GetComponent<FigureRig>() ?? throw new ArgumentException($"'{figure.Name}' is not a rigged figure", nameof(figure));
        Apply(rig, rig.Layout.Resolve(pose));
    }

    /// <summary>Sets joints to transforms already worked out for this figure's build.</summary>
    public static void Apply(FigureRig rig, IReadOnlyList<JointTransform> transforms)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(transforms);
        foreach (var joint in transforms)
        {
            var transform = rig.Joint(joint.Path) ?? throw new ArgumentException($"'{rig.SceneObject.Name}' has no joint '{joint.Path}'", nameof(transforms));
            transform.LocalPosition = joint.LocalPosition;
            transform.LocalRotation = joint.LocalRotation;
        }
    }
}
