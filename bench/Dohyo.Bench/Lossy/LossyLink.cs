/*
 * Relays datagrams between one client and a server on loopback, dropping some at random and
 * holding the others for a fixed delay. The client talks to the front socket, and the back socket
 * is connected to the server. Each direction has a receiving thread that draws the loss and then
 * either forwards at once or queues the datagram with its due time. With a delay set, a second
 * thread per direction takes due datagrams off that queue and forwards them. Dispose stops and
 * joins the threads before it closes the sockets.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Dohyo.Bench.Lossy;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and a server that loses a share of the datagrams and delays the
/// rest by a fixed time, each direction on its own seeded draw: a bad connection for one player.
/// </summary>
internal sealed class LossyLink : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly List<Thread> _threads = [];
    private readonly double _loss;
    private readonly long _delay;
    /// <summary>
    /// Index 0 holds datagrams bound for the server, index 1 those bound for the client; each queue
    /// is also the lock that guards it.
    /// </summary>
    private readonly Queue<(long Due, byte[] Data)>[] _inFlight = [new(), new()];
    private EndPoint? _client;
    private volatile bool _stopped;
    private long _dropped;
    private long _passed;

    public LossyLink(int serverPort, double loss, TimeSpan delay, int seed)
    {
        _loss = loss;
        _delay = (long)(delay.TotalSeconds * Stopwatch.Frequency);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Connect(new IPEndPoint(IPAddress.Loopback, serverPort));
        // The time-out bounds how long a receiving thread can block, so it sees _stopped within
        // about 100 ms and the Join in Dispose can return.
        _front.ReceiveTimeout = 100;
        _back.ReceiveTimeout = 100;
        _front.ReceiveBufferSize = 4 << 20;
        _back.ReceiveBufferSize = 4 << 20;
        for (var d = 0; d < 2; d++)
        {
            var toServer = d == 0;
            // One generator per direction, since Random is not thread-safe; seed 5 gives the
            // directions seeds 5 and 6.
            var random = new Random(seed + d);
            _threads.Add(new Thread(() => Receive(toServer, random)) { IsBackground = true, Name = "lossy link in" });
            if (_delay > 0)
            {
                _threads.Add(new Thread(() => Release(toServer)) { IsBackground = true, Name = "lossy link out" });
            }
        }

        foreach (var t in _threads)
        {
            t.Start();
        }
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public long Dropped => Interlocked.Read(ref _dropped);

    public long Passed => Interlocked.Read(ref _passed);

    public void Dispose()
    {
        _stopped = true;
        foreach (var t in _threads)
        {
            t.Join();
        }

        _front.Dispose();
        _back.Dispose();
    }

    private void Receive(bool toServer, Random random)
    {
        var buffer = new byte[2048];
        var queue = _inFlight[toServer ? 0 : 1];
        while (!_stopped)
        {
            int size;
            try
            {
                if (toServer)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    size = _front.ReceiveFrom(buffer, ref from);
                    // The client's address is learned from its latest datagram; until one has
                    // come, Forward has nowhere to send the server's datagrams and lets them go.
                    _client = from;
                }
                else
                {
                    size = _back.Receive(buffer);
                }
            }
            catch (SocketException)
            {
                // A receive time-out lands here too, which takes the loop back to its check of
                // _stopped.
                continue;
            }

            if (random.NextDouble() < _loss)
            {
                Interlocked.Increment(ref _dropped);
                continue;
            }

            Interlocked.Increment(ref _passed);
            // Copied out because the next receive overwrites the buffer while this datagram may
            // still be waiting in the queue.
            var datagram = buffer.AsSpan(0, size).ToArray();
            if (_delay == 0)
            {
                Forward(toServer, datagram);
                continue;
            }

            lock (queue)
            {
                // The delay is the same for every datagram, so the queue stays in order of due
                // time and Release need only look at its head.
                queue.Enqueue((Stopwatch.GetTimestamp() + _delay, datagram));
            }
        }
    }

    private void Release(bool toServer)
    {
        var queue = _inFlight[toServer ? 0 : 1];
        while (!_stopped)
        {
            var now = Stopwatch.GetTimestamp();
            while (true)
            {
                byte[] datagram;
                lock (queue)
                {
                    if (!queue.TryPeek(out var next) || next.Due > now)
                    {
                        break;
                    }

                    datagram = queue.Dequeue().Data;
                }

                // Sent outside the lock, so a send does not hold up the receiving thread's
                // enqueue.
                Forward(toServer, datagram);
            }

            Thread.Sleep(1);
        }
    }

    private void Forward(bool toServer, byte[] datagram)
    {
        try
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
        catch (SocketException)
        {
            // the far end went away; a lossy link loses that too
        }
    }
}
