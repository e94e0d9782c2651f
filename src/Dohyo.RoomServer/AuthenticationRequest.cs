using System.Net;

namespace Dohyo.RoomServer;

/// <summary>What the authentication hook sees of a connecting peer.</summary>
public sealed record AuthenticationRequest(string? Token, IPEndPoint RemoteEndPoint);
