using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Dohyo.Rooms.Transport;
using LiteNetLib;

namespace Dohyo.Bench.Rooms;

/// <summary>A simulated player: it sends a transform and an animator update at 20 Hz and a remote call every second.</summary>
internal abstract class BenchClient
{
    public const int TransformBytes = 8 + 12 + 16;
    public const int AnimatorBytes = 8 + 12;

    private static readonly long _syncPeriod = Stopwatch.Frequency / 20;
    private static readonly long _callPeriod = Stopwatch.Frequency;

    private long _nextSync;
    private long _nextCall;

    protected BenchClient(LoadStats stats) => Stats = stats;

    /// <summary>Generated clients each run a LiteNetLib manager instead of the wire transport (set by the load process before it makes them).</summary>
    public static bool LiteNetClients { get; set; }

    protected LoadStats Stats { get; }

    /// <summary>The client's UDP socket once it connects, so a load thread can wait on all of its sockets at once.</summary>
    public abstract Socket? Socket { get; }

    public abstract bool Ready { get; }

    public abstract bool Failed { get; }

    /// <summary>Receives and flushes; during set-up also moves the client toward its room.</summary>
    public abstract void Service();

    /// <summary>
    /// Hands what <see cref="SendDue"/> queued to the socket, and nothing else: a full <see cref="Service"/> here would
    /// run a second LiteNetLib update (each costs a poll and an ioctl on the socket besides the send).
    /// </summary>
    public abstract void Flush();

    public abstract void Dispose();

    /// <summary>When the next send falls due.</summary>
    public long NextDue => Math.Min(_nextSync, _nextCall);

    public void Schedule(long start, Random random)
    {
        _nextSync = start + (long)(random.NextDouble() * _syncPeriod);
        _nextCall = start + (long)(random.NextDouble() * _callPeriod);
    }

    /// <summary>Sends whatever is due by now, stamped with now; records how late the schedule ran. True if it sent.</summary>
    public bool SendDue(long now)
    {
        if (_nextSync > now && _nextCall > now)
        {
            return false;
        }

        while (_nextSync <= now)
        {
            Stats.SendLag.Add(Stopwatch.GetElapsedTime(_nextSync, now).TotalMilliseconds);
            _nextSync += _syncPeriod;
            SendSyncs(now);
            if (Stats.InWindow(now))
            {
                Stats.Sent += 2;
            }
        }

        while (_nextCall <= now)
        {
            _nextCall += _callPeriod;
            SendCall(now);
            if (Stats.InWindow(now))
            {
                Stats.Sent++;
            }
        }

        return true;
    }

    /// <summary>A client's transport to the server on this machine's loopback.</summary>
    protected static IRoomTransport NewTransport(int port)
    {
        if (!LiteNetClients)
        {
            return new WireTransport(new IPEndPoint(IPAddress.Loopback, port), datagramsPerPoll: 1);
        }

        var transport = new LiteNetTransport("127.0.0.1", port, manual: true);
        transport.Manager.UseNativeSockets = true;
        return transport;
    }

    /// <summary>The transport's socket, so that a load thread can wait on many at once (LiteNetLib keeps its own to itself).</summary>
    protected static Socket? SocketOf(IRoomTransport? transport) => transport switch
    {
        WireTransport wire => wire.Socket,
        LiteNetTransport liteNet => typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(liteNet.Manager) as Socket,
        _ => null,
    };

    protected abstract void SendSyncs(long stamp);

    protected abstract void SendCall(long stamp);
}
