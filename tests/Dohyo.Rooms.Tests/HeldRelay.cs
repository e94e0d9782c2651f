using System.Net;
using System.Net.Sockets;

namespace Dohyo.Rooms.Tests;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and the server that can hold back everything the server sends the
/// client (as a connection that has stalled) and let it through again; the client's own datagrams always pass.
/// </summary>
internal sealed class HeldRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread[] _threads;
    private EndPoint? _client;
    private volatile bool _held;
    private volatile bool _stopped;

    public HeldRelay(int serverPort)
    {
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Connect(new IPEndPoint(IPAddress.Loopback, serverPort));
        _front.ReceiveTimeout = 100;
        _back.ReceiveTimeout = 100;
        _threads =
        [
            new Thread(() => Pump(toServer: true)) { IsBackground = true, Name = "held relay to server" },
            new Thread(() => Pump(toServer: false)) { IsBackground = true, Name = "held relay to client" },
        ];
        foreach (var t in _threads)
        {
            t.Start();
        }
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>From now on the server's datagrams to the client are lost, until <see cref="Release"/>.</summary>
    public void Hold() => _held = true;

    public void Release() => _held = false;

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

    private void Pump(bool toServer)
    {
        var buffer = new byte[2048];
        while (!_stopped)
        {
            try
            {
                if (toServer)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    var size = _front.ReceiveFrom(buffer, ref from);
                    _client = from;
                    _back.Send(buffer.AsSpan(0, size));
                }
                else
                {
                    var size = _back.Receive(buffer);
                    if (!_held && _client is { } client)
                    {
                        _front.SendTo(buffer.AsSpan(0, size), client);
                    }
                }
            }
            catch (SocketException)
            {
                // a time-out of the blocking receive (to look at the stop flag), or the far end has gone
            }
        }
    }
}
