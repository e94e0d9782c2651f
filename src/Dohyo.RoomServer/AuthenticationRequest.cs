using System.Net;

namespace Dohyo.RoomServer;

/// <summary>What the authentication hook sees of a connecting peer; no end point for a link inside the process.</summary>
public sealed record AuthenticationRequest(string? Token, IPEndPoint? RemoteEndPoint);
