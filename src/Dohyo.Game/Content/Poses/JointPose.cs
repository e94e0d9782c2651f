using System.Numerics;

namespace Dohyo.Game.Content.Poses;

/// <summary>
/// One joint of a pose: its path below the figure's root, its local rotation as Euler angles in degrees
/// (applied Z, then X, then Y, as the engine's rotations are), and how far it moves from its rest position.
/// </summary>
public readonly record struct JointPose(string Path, Vector3 Rotation, Vector3 Offset);
