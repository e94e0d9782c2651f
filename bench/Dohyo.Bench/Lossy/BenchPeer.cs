/*
 * Wraps one room client for the loss benchmarks and turns its callbacks into state that a
 * benchmark loop can poll. The constructor registers the peer as a callback target of its own
 * client, so connection state, failures, call latencies and property updates gather here. Until
 * drives the clients by calling Service in a loop, and Percentile condenses the gathered
 * latencies.
 */
using System.Diagnostics;
using Dohyo.Rooms;

namespace Dohyo.Bench.Lossy;

/// <summary>A room client for the loss benchmarks, with what it heard.</summary>
internal sealed class BenchPeer : IRoomCallbacks, IDisposable
{
    public BenchPeer(string name)
    {
        Client = new RoomClient { NickName = name };
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }

    public bool Connected { get; private set; }

    public DisconnectCause? Disconnected { get; private set; }

    public string? DisconnectMessage { get; set; }

    public int Failures { get; private set; }

    public List<double> CallLatenciesMs { get; } = [];

    public long PropertyUpdates { get; private set; }

    public void OnConnectedToMaster() => Connected = true;

    public void OnDisconnected(DisconnectCause cause) => Disconnected = cause;

    public void OnOperationFailed(RoomErrorCode code, string message) => Failures++;

    public void OnRemoteCall(RemoteCall call)
    {
        // Only a call whose first argument is a long is timed: it is taken as the sender's
        // Stopwatch timestamp, so both ends must share one monotonic clock.
        if (call.Arguments is [long sent, ..])
        {
            CallLatenciesMs.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
    }

    public void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps) => PropertyUpdates++;

    public void Dispose() => Client.Dispose();

    /// <summary>Services the peers until the condition holds; false after the time-out.</summary>
    public static bool Until(Func<bool> condition, double seconds, params BenchPeer[] peers)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the time-out, so one that already holds succeeds without
        // servicing any peer.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            foreach (var p in peers)
            {
                p.Client.Service();
            }

            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>The value below which the given share of the samples lie.</summary>
    public static double Percentile(List<double> samples, double fraction)
    {
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.Order().ToArray();
        // Nearest rank turned into an index: 10 samples at 0.5 give rank 5, index 4. The clamp
        // keeps a fraction of 0 at the first sample.
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
