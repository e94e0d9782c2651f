using Dohyo.Rooms;
using Dohyo.Rooms.Protocol;
using Dohyo.Rooms.Transport;

namespace Dohyo.RoomServer.InProcess;

/// <summary>
/// A client's end of a link to an <see cref="InProcessRoomService"/>: hand it to <see cref="RoomClient.Connect(IRoomTransport)"/>.
/// What it sends travels when the service delivers (<see cref="InProcessRoomService.Deliver"/>), with the delay and
/// loss of its direction; what arrives is raised at the client's next <see cref="Poll"/>. Service time is read
/// straight from the service's clock. One thread drives the service and all its links.
/// </summary>
public sealed class InProcessTransport : IRoomTransport
{
    private readonly InProcessRoomService _service;
    private readonly Queue<Arrival> _inbox = new();
    private ITransportEvents? _events;
    private bool _connectSent;
    private bool _connected;
    private bool _disposed;

    internal InProcessTransport(InProcessRoomService service, int number, LinkConditions toService, LinkConditions fromService, int seed)
    {
        _service = service;
        Number = number;
        ToService = new LinkDirection(toService, seed);
        FromService = new LinkDirection(fromService, seed + 1);
        ServiceEnd = new ServiceSide(this);
    }

    /// <summary>Client to service.</summary>
    public LinkDirection ToService { get; }

    /// <summary>Service to client.</summary>
    public LinkDirection FromService { get; }

    public bool IsSynchronous => false;

    public int RoundTripTime => (int)Math.Round((ToService.Conditions.Delay + FromService.Conditions.Delay) * 1000);

    /// <summary>The service runs in this process, so its clock is read, not estimated.</summary>
    public double? ServiceClock => _service.ServerTime;

    /// <summary>True from the handshake's acceptance until either end closes the link.</summary>
    public bool IsConnected => _connected && !ClientClosed;

    internal int Number { get; }

    internal IPeerLink ServiceEnd { get; }

    /// <summary>The service's session for this link, once it accepted the handshake.</summary>
    internal Session? Session { get; set; }

    /// <summary>The service will send and take nothing more (it refused, kicked, saw the farewell, or timed out).</summary>
    internal bool ServiceClosed { get; set; }

    /// <summary>The client will take nothing more (it disconnected, or heard of the end).</summary>
    internal bool ClientClosed { get; private set; }

    /// <summary>Both ends have let go; datagrams still under way are only acknowledged and recycled.</summary>
    internal bool Finished => ServiceClosed && ClientClosed;

    public void Connect(ITransportEvents events, ReadOnlyMemory<byte> handshake)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connectSent)
        {
            throw new InvalidOperationException("an in-process link connects once");
        }

        _events = events;
        _connectSent = true;
        _service.SendReliable(this, up: true, LinkControl.Connect, handshake.Span);
    }

    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (!IsConnected)
        {
            return;
        }

        if (reliable)
        {
            _service.SendReliable(this, up: true, LinkControl.Data, data);
        }
        else
        {
            _service.SendSequenced(this, up: true, data);
        }
    }

    public void Poll()
    {
        while (_events is { } events && _inbox.TryDequeue(out var arrival))
        {
            switch (arrival.Kind)
            {
                case ArrivalKind.Connected:
                    _connected = true;
                    events.OnTransportConnected();
                    break;
                case ArrivalKind.Data:
                    try
                    {
                        events.OnTransportReceived(arrival.Packet!.Data);
                    }
                    finally
                    {
                        _service.Release(arrival.Packet!);
                    }

                    break;
                default:
                    _connected = false;
                    events.OnTransportDisconnected(arrival.Cause, arrival.Message);
                    break;
            }
        }
    }

    public void Flush()
    {
    }

    /// <summary>Says farewell to the service; the client hears of its own disconnect at its next poll.</summary>
    public void Disconnect()
    {
        if (ClientClosed || _disposed)
        {
            return;
        }

        Farewell();
        _inbox.Enqueue(new Arrival(ArrivalKind.Disconnected, null, DisconnectCause.DisconnectByClientLogic, "disconnect asked for"));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (!ClientClosed)
        {
            Farewell();
        }

        _disposed = true;
        _events = null;
        DropInbox();
    }

    internal void Arrive(Packet packet)
    {
        if (ClientClosed)
        {
            return;
        }

        switch (packet.Control)
        {
            case LinkControl.Accept:
                _inbox.Enqueue(new Arrival(ArrivalKind.Connected, null, DisconnectCause.None, string.Empty));
                break;
            case LinkControl.Data:
                packet.Holders++;
                _inbox.Enqueue(new Arrival(ArrivalKind.Data, packet, DisconnectCause.None, string.Empty));
                break;
            default:
                var reason = ConnectCodec.DecodeReason(packet.Data);
                Ended(reason?.Cause ?? DisconnectCause.DisconnectByServerLogic, reason?.Message ?? "the service closed the link");
                break;
        }
    }

    /// <summary>The link ended without the client asking (refused, kicked, timed out, service stopped).</summary>
    internal void Ended(DisconnectCause cause, string message)
    {
        if (ClientClosed)
        {
            return;
        }

        ClientClosed = true;
        _inbox.Enqueue(new Arrival(ArrivalKind.Disconnected, null, cause, message));
    }

    private void Farewell()
    {
        ClientClosed = true;
        if (_connectSent)
        {
            _service.SendReliable(this, up: true, LinkControl.Disconnect, []);
        }
        else
        {
            ServiceClosed = true;
        }
    }

    private void DropInbox()
    {
        while (_inbox.TryDequeue(out var arrival))
        {
            if (arrival.Packet is not null)
            {
                _service.Release(arrival.Packet);
            }
        }
    }

    private enum ArrivalKind : byte
    {
        Connected,
        Data,
        Disconnected,
    }

    private readonly record struct Arrival(ArrivalKind Kind, Packet? Packet, DisconnectCause Cause, string Message);

    /// <summary>The service's end of the link.</summary>
    private sealed class ServiceSide(InProcessTransport link) : IPeerLink
    {
        public string Address => $"in-process link {link.Number}";

        public bool Send(ReadOnlySpan<byte> data, bool reliable, PropertyKeys replaces = default)
        {
            if (link.ServiceClosed)
            {
                return true;
            }

            if (reliable)
            {
                link._service.SendReliable(link, up: false, LinkControl.Data, data);
            }
            else
            {
                link._service.SendSequenced(link, up: false, data);
            }

            // an in-process link has no send window: everything goes on the wire at once
            return true;
        }

        public void Release()
        {
        }

        public void Disconnect(byte[] reason)
        {
            if (link.ServiceClosed)
            {
                return;
            }

            link.ServiceClosed = true;
            link._service.SendReliable(link, up: false, LinkControl.Disconnect, reason);
        }
    }
}
