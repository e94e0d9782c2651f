namespace Dohyo.Game.Platform.Ads;

/// <summary>What the provider reports when it has started: whether it can serve ads.</summary>
public sealed record InitializationStatus(bool IsReady);
