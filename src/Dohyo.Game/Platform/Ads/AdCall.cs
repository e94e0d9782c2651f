namespace Dohyo.Game.Platform.Ads;

/// <summary>One thing the game asked of the ads provider: which kind of ad, with which unit id, in which frame.</summary>
public sealed record AdCall(AdKind Kind, string UnitId, AdOperation Operation, long Frame);
