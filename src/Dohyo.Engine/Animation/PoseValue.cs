using System.Numerics;

namespace Dohyo.Engine.Animation;

/// <summary>One property of one object in a <see cref="Pose"/>, as a clip curve stores it.</summary>
internal readonly record struct PoseValue(string Path, AnimatedProperty Property, Vector4 Value, string? Sprite);
