using LiteNetLib;

namespace Dohyo.Rooms.Transport;

/// <summary>
/// How both ends of a room connection tune LiteNetLib's reliable channel for a fight. Its resend timer is a fixed
/// delay plus a multiple of the measured round trip, and the round trip is measured by pings: a ping or pong that
/// is lost counts as a round trip of the whole ping interval. At LiteNetLib's interval of a second one lost ping
/// makes every resend wait a second or more; at a tenth of that a reliable message lost once is sent again within
/// a few hundredths of a second.
/// </summary>
public static class TransportTuning
{
    /// <summary>Milliseconds between round-trip measurements (LiteNetLib's default is 1000).</summary>
    public const int PingIntervalMs = 100;

    /// <summary>Fixed part of the resend delay in milliseconds (LiteNetLib's default).</summary>
    public const int ResendFixedDelayMs = 25;

    /// <summary>Applies the resend delay to one peer; the ping interval belongs to its manager.</summary>
    public static void Apply(LiteNetPeer peer, int resendFixedDelayMs = ResendFixedDelayMs) => peer.ResendFixedDelay = resendFixedDelayMs;
}
