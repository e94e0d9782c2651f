using System.Diagnostics;

namespace Dohyo.Bench.Rooms;

/// <summary>What one load thread saw: sends in the window, their deliveries, relay latency and its own send lag.</summary>
internal sealed class LoadStats
{
    public LatencyHistogram Latency { get; } = new();

    public LatencyHistogram SendLag { get; } = new();

    public long WindowStart { get; set; } = long.MaxValue;

    public long WindowEnd { get; set; } = long.MaxValue;

    public long Sent { get; set; }

    public long Received { get; set; }

    public bool InWindow(long timestamp) => timestamp >= WindowStart && timestamp < WindowEnd;

    /// <summary>A delivery of a message stamped at <paramref name="sentAt"/> with the machine's monotonic clock.</summary>
    public void OnReceived(long sentAt)
    {
        if (InWindow(sentAt))
        {
            Received++;
            Latency.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
        }
    }

    public void Merge(LoadStats other)
    {
        Latency.Merge(other.Latency);
        SendLag.Merge(other.SendLag);
        Sent += other.Sent;
        Received += other.Received;
    }
}
