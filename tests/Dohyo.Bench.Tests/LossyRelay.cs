/*
 * Runs two background threads, one for each direction, that each receive on one socket, decide the
 * datagram's fate and send it on through the other socket. The client talks to `EndPoint`, while
 * the back socket is connected to the server. The threads share the client's address, the two
 * flags and the counters. `Dispose` must stop and join both before the sockets close.
 */
using System.Net;
using System.Net.Sockets;

namespace Dohyo.Bench.Tests;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and a server that drops and reorders datagrams both ways, with a
/// seeded choice, so a transport's reliable channel has real loss to recover from.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread[] _threads;
    private readonly double _drop;
    private readonly double _hold;
    /// <summary>
    /// Set by the to-server thread from each datagram it receives, even one it then drops. Until
    /// then it is null and the other thread has nowhere to send replies.
    /// </summary>
    private EndPoint? _client;
    private volatile bool _blackHole;
    private volatile bool _stopped;
    private int _dropped;
    private int _reordered;

    /// <param name="drop">Share of datagrams thrown away.</param>
    /// <param name="hold">Share of datagrams held back and sent after the next one.</param>
    public LossyRelay(int serverPort, double drop, double hold, int seed)
    {
        _drop = drop;
        _hold = hold;
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Connect(new IPEndPoint(IPAddress.Loopback, serverPort));
        // The time-out brings a blocked receive back about every 100 ms to look at `_stopped`;
        // without it, the join in `Dispose` could wait for ever on a quiet socket.
        _front.ReceiveTimeout = 100;
        _back.ReceiveTimeout = 100;
        _threads =
        [
            new Thread(() => Pump(toServer: true, new Random(seed))) { IsBackground = true, Name = "relay to server" },
            new Thread(() => Pump(toServer: false, new Random(seed + 1))) { IsBackground = true, Name = "relay to client" },
        ];
        foreach (var t in _threads)
        {
            t.Start();
        }
    }

    public IPEndPoint EndPoint => (IPEndPoint)_front.LocalEndPoint!;

    public int Dropped => Volatile.Read(ref _dropped);

    public int Reordered => Volatile.Read(ref _reordered);

    /// <summary>From now on nothing gets through in either direction.</summary>
    public void Cut() => _blackHole = true;

    public void Dispose()
    {
        // The flag comes first and the sockets last, because a pump catches `SocketException` but
        // not the `ObjectDisposedException` that a closed socket would raise.
        _stopped = true;
        foreach (var t in _threads)
        {
            t.Join();
        }

        _front.Dispose();
        _back.Dispose();
    }

    private void Pump(bool toServer, Random random)
    {
        var buffer = new byte[2048];
        byte[]? held = null;
        while (!_stopped)
        {
            int size;
            try
            {
                if (toServer)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    size = _front.ReceiveFrom(buffer, ref from);
                    _client = from;
                }
                else
                {
                    size = _back.Receive(buffer);
                }
            }
            catch (SocketException)
            {
                continue;
            }

            // After `Cut` the first test decides alone, so everything that arrives counts as
            // dropped.
            if (_blackHole || random.NextDouble() < _drop)
            {
                Interlocked.Increment(ref _dropped);
                continue;
            }

            var datagram = buffer.AsSpan(0, size).ToArray();
            // At most one datagram is held per direction. If A is held and B gets through, B goes
            // out first and then A, which counts as one reordering. A dropped datagram doesn't
            // release the held one.
            if (held is null && random.NextDouble() < _hold)
            {
                held = datagram;
                continue;
            }

            Forward(toServer, datagram);
            if (held is not null)
            {
                Interlocked.Increment(ref _reordered);
                Forward(toServer, held);
                held = null;
            }
        }
    }

    private void Forward(bool toServer, byte[] datagram)
    {
        if (toServer)
        {
            _back.Send(datagram);
        }
        else if (_client is { } client)
        {
            _front.SendTo(datagram, client);
        }
    }
}
