namespace Dohyo.Game.Content.Poses;

/// <summary>A pose a move passes through, at a fraction (0 to 1) of the move's length.</summary>
public readonly record struct MoveKey(float At, FigurePose Pose);
