namespace Dohyo.Rooms;

/// <summary>Why a client is no longer connected.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>The application called Disconnect.</summary>
    DisconnectByClientLogic = 1,

    /// <summary>The server could not be reached.</summary>
    ConnectionFailed = 2,

    /// <summary>The connection timed out.</summary>
    Timeout = 3,

    /// <summary>The server closed the connection (shut down or kicked this peer).</summary>
    DisconnectByServerLogic = 4,

    /// <summary>Application key did not match.</summary>
    InvalidApplicationKey = 5,

    /// <summary>Client and server speak different protocol versions.</summary>
    ProtocolVersionMismatch = 6,

    /// <summary>The authentication hook refused the peer.</summary>
    CustomAuthenticationFailed = 7,

    /// <summary>The server holds as many peers as it allows.</summary>
    ServerFull = 8,

    /// <summary>This peer sent something the server does not accept.</summary>
    InvalidMessage = 9,

    /// <summary>This peer sent more messages per second than allowed.</summary>
    RateLimitExceeded = 10,

    /// <summary>The server holds as many connections from this peer's address as it allows one address.</summary>
    TooManyConnectionsFromAddress = 11,

    /// <summary>The server had queued more for this peer than its connection carried away: it could not keep up with its room.</summary>
    ReceiverTooSlow = 12,
}
