namespace Dohyo.Game.Lobby;

/// <summary>A waiting-room countdown has reached zero.</summary>
public delegate void WaitingTimerHasExpired();
