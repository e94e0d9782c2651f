using Dohyo.Engine.Animation;

namespace Dohyo.Game.Content;

/// <summary>A key pose at a fraction (0 to 1) of a clip's length.</summary>
public readonly record struct FighterPoseKey(float At, Pose Pose);
