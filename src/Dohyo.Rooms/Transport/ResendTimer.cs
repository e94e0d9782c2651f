using LiteNetLib;

namespace Dohyo.Rooms.Transport;

/// <summary>
/// The resend delay of one LiteNetLib peer from the round trips its pongs measured: a fixed part plus a multiple of
/// the mean of the last few. Lost pings give no sample, so they do not stretch it. LiteNetLib applies a new delay
/// at its next round-trip update.
/// </summary>
public sealed class ResendTimer(LiteNetPeer peer, int fixedDelayMs, double roundTrips)
{
    private const int Samples = 8;
    private readonly int[] _roundTrips = new int[Samples];
    private int _count;
    private int _next;

    /// <summary>The delay now asked of LiteNetLib, in milliseconds.</summary>
    public float DelayMs => peer.ResendFixedDelay;

    /// <summary>A pong came back after this many milliseconds (LiteNetLib reports half of it as the latency).</summary>
    public void OnRoundTrip(int roundTripMs)
    {
        lock (_roundTrips)
        {
            _roundTrips[_next] = Math.Max(0, roundTripMs);
            _next = (_next + 1) % Samples;
            _count = Math.Min(_count + 1, Samples);
            var sum = 0L;
            for (var i = 0; i < _count; i++)
            {
                sum += _roundTrips[i];
            }

            peer.ResendFixedDelay = (float)(fixedDelayMs + (roundTrips * sum / _count));
        }
    }
}
