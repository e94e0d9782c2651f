using System.Diagnostics;

namespace Dohyo.Bench.Rooms;

/// <summary>What one load thread saw: sends in the window, their deliveries, relay latency and its own send lag.</summary>
internal sealed class LoadStats
{
    public LatencyHistogram Latency { get; } = new();

    public LatencyHistogram SendLag { get; } = new();

    /// <summary>The remote calls alone (also counted in <see cref="Latency"/>): reliable, and a few percent of the load.</summary>
    public LatencyHistogram CallLatency { get; } = new();

    public long WindowStart { get; set; } = long.MaxValue;

    public long WindowEnd { get; set; } = long.MaxValue;

    public long Sent { get; set; }

    public long Received { get; set; }

    public bool InWindow(long timestamp) => timestamp >= WindowStart && timestamp < WindowEnd;

    /// <summary>A delivery of a message stamped at <paramref name="sentAt"/> with the machine's monotonic clock.</summary>
    public void OnReceived(long sentAt, bool call = false)
    {
        if (InWindow(sentAt))
        {
            Received++;
            var ms = Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds;
            Latency.Add(ms);
            if (call)
            {
                CallLatency.Add(ms);
            }
        }
    }

    public void Merge(LoadStats other)
    {
        Latency.Merge(other.Latency);
        SendLag.Merge(other.SendLag);
        CallLatency.Merge(other.CallLatency);
        Sent += other.Sent;
        Received += other.Received;
    }
}
