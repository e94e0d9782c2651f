using LiteNetLib;

namespace Dohyo.Rooms.Transport;

/// <summary>
/// How both ends of a room connection time LiteNetLib's resends. LiteNetLib waits a fixed delay plus a multiple of
/// its average round trip before it sends an unacknowledged packet again, and it counts a ping whose pong was lost
/// as a round trip of the whole ping interval: at 10 % loss one lost ping in a second makes the average several
/// hundred milliseconds and every resend waits that long, on a link whose real round trip is one. Here the multiple
/// is 0 and the fixed delay is set from the pongs that did come back (<see cref="ResendTimer"/>), so a lost ping
/// no longer slows the resends, and pings can stay as rare as LiteNetLib's default.
/// </summary>
public static class TransportTuning
{
    /// <summary>Milliseconds between round-trip measurements (LiteNetLib's default).</summary>
    public const int PingIntervalMs = 1000;

    /// <summary>Fixed part of the resend delay in milliseconds (LiteNetLib's default).</summary>
    public const int ResendFixedDelayMs = 25;

    /// <summary>Measured round trips added to the fixed part of the resend delay.</summary>
    public const double ResendRoundTrips = 2.0;

    /// <summary>Hands the resend delay of one peer to a <see cref="ResendTimer"/>; until its first pong the fixed part alone.</summary>
    public static ResendTimer Apply(LiteNetPeer peer, int resendFixedDelayMs = ResendFixedDelayMs, double resendRoundTrips = ResendRoundTrips)
    {
        peer.ResendRttMultiplier = 0;
        peer.ResendFixedDelay = resendFixedDelayMs;
        return new ResendTimer(peer, resendFixedDelayMs, resendRoundTrips);
    }
}
