namespace Dohyo.Rooms;

/// <summary>A remote call as it arrives: through which view, which method, with what, from whom.</summary>
public sealed record RemoteCall(int ViewId, string Method, object?[] Arguments, Player? Sender, int SenderActor, double SentServerTime);
