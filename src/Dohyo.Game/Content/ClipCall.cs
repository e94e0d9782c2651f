namespace Dohyo.Game.Content;

/// <summary>A call of a fighter operation by name, <paramref name="Time"/> seconds into a clip.</summary>
public readonly record struct ClipCall(float Time, string Function);
