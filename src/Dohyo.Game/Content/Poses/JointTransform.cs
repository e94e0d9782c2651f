using System.Numerics;

namespace Dohyo.Game.Content.Poses;

/// <summary>The local position and rotation a joint takes in a pose, worked out for one build.</summary>
public readonly record struct JointTransform(string Path, Vector3 LocalPosition, Quaternion LocalRotation);
