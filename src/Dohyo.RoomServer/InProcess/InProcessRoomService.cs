using Dohyo.Rooms;

namespace Dohyo.RoomServer.InProcess;

/// <summary>
/// The room logic of the UDP server, in this process, on a clock the caller moves (a manual clock in lockstep tests).
/// Clients reach it through <see cref="CreateTransport"/>; each link has a delay and a loss rate per direction and
/// behaves like a UDP connection: a reliable channel that acknowledges, sends again until acknowledged, delivers in
/// order and times out; a sequenced channel that drops what is lost or late. Nothing moves by itself: every
/// <see cref="Deliver"/> hands over what is due by the clock's present time. With the same clock steps and seed, a
/// run repeats exactly. One thread drives the service and its links.
/// </summary>
public sealed class InProcessRoomService : IDisposable
{
    private readonly TimeProvider _time;
    private readonly RoomService _service;
    private readonly int _seed;
    private readonly long _timeout;
    private readonly PriorityQueue<LinkEvent, (long Due, long Order)> _queue = new();
    private readonly List<InProcessTransport> _links = [];
    private readonly Stack<Packet> _pool = new();
    private long _order;
    private int _linkCount;
    private bool _disposed;

    /// <param name="seed">Draws which datagrams the links lose.</param>
    public InProcessRoomService(TimeProvider time, RoomServerSettings? settings = null, Func<AuthenticationRequest, bool>? authenticate = null, int seed = 1)
    {
        _time = time;
        settings ??= new RoomServerSettings();
        _service = new RoomService(settings, time, authenticate);
        _seed = seed;
        _timeout = settings.DisconnectTimeoutMs * time.TimestampFrequency / 1000;
    }

    /// <summary>Seconds since the service started, on its clock: the service time every client reads.</summary>
    public double ServerTime => _service.ServerTime;

    public int RoomCount => _service.RoomCount;

    public int PeerCount => _service.PeerCount;

    /// <summary>Links whose two ends have not both let go.</summary>
    public int LinkCount => _links.Count;

    /// <summary>Receives one line per refused peer or unexpected fault; never message contents.</summary>
    public Action<string>? Log
    {
        get => _service.Log;
        set => _service.Log = value;
    }

    /// <summary>A new link for one client, not connected yet: pass it to <see cref="RoomClient.Connect(Dohyo.Rooms.Transport.IRoomTransport)"/>.</summary>
    public InProcessTransport CreateTransport(LinkConditions? toService = null, LinkConditions? fromService = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var number = ++_linkCount;
        var link = new InProcessTransport(this, number, toService ?? LinkConditions.Perfect, fromService ?? LinkConditions.Perfect, (_seed * 7919) + (number * 2));
        _links.Add(link);
        return link;
    }

    /// <summary>Hands over every datagram due by now, in the order they fall due; what the service sends at once goes out in the same call.</summary>
    public void Deliver()
    {
        if (_disposed)
        {
            return;
        }

        var now = _time.GetTimestamp();
        while (_queue.TryPeek(out _, out var key) && key.Due <= now)
        {
            var e = _queue.Dequeue();
            if (e.Kind == LinkEventKind.Arrival)
            {
                Arrive(e.Link, e.Up, e.Packet, now);
            }
            else
            {
                CheckResend(e.Link, e.Up, e.Packet, now);
            }
        }

        _links.RemoveAll(l => l.Finished);
    }

    /// <summary>Stops the service: every client still linked hears of it at its next poll.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var link in _links)
        {
            CloseServiceEnd(link);
            link.Ended(DisconnectCause.DisconnectByServerLogic, "the room service stopped");
        }

        _links.Clear();
        _queue.Clear();
        _service.Dispose();
    }

    internal void SendReliable(InProcessTransport link, bool up, LinkControl control, ReadOnlySpan<byte> data)
    {
        if (_disposed)
        {
            return;
        }

        var direction = up ? link.ToService : link.FromService;
        var now = _time.GetTimestamp();
        var packet = Rent(PacketKind.Reliable, data);
        packet.Control = control;
        packet.Sequence = direction.NextReliable++;
        packet.FirstSent = now;
        packet.Holders++;
        direction.Unacknowledged.Enqueue(packet);
        Transmit(link, up, packet, now);
        packet.Holders++;
        Schedule(link, up, LinkEventKind.ResendCheck, packet, now + ResendDelay(link));
    }

    internal void SendSequenced(InProcessTransport link, bool up, ReadOnlySpan<byte> data)
    {
        if (_disposed)
        {
            return;
        }

        var direction = up ? link.ToService : link.FromService;
        var packet = Rent(PacketKind.Sequenced, data);
        packet.Sequence = direction.NextSequenced++;
        Transmit(link, up, packet, _time.GetTimestamp());
        if (packet.Holders == 0)
        {
            Recycle(packet);
        }
    }

    internal void Release(Packet packet)
    {
        if (--packet.Holders == 0)
        {
            Recycle(packet);
        }
    }

    /// <summary>Twice the round trip and a little, as a reliable UDP channel waits before it sends again.</summary>
    private long ResendDelay(InProcessTransport link)
    {
        var roundTrip = link.ToService.Conditions.Delay + link.FromService.Conditions.Delay;
        return Ticks(0.025 + (2.1 * roundTrip));
    }

    private long Ticks(double seconds) => (long)Math.Round(seconds * _time.TimestampFrequency);

    /// <summary>Puts a datagram on the wire: lost, or in flight until its direction's delay has passed.</summary>
    private void Transmit(InProcessTransport link, bool up, Packet packet, long now)
    {
        var direction = up ? link.ToService : link.FromService;
        direction.Sent++;
        var conditions = direction.Conditions;
        if (conditions.LossRate > 0 && direction.Random.NextDouble() < conditions.LossRate)
        {
            direction.Lost++;
            return;
        }

        packet.Holders++;
        Schedule(link, up, LinkEventKind.Arrival, packet, now + Ticks(conditions.Delay));
    }

    private void Schedule(InProcessTransport link, bool up, LinkEventKind kind, Packet packet, long due) =>
        _queue.Enqueue(new LinkEvent(link, up, kind, packet), (due, _order++));

    private void CheckResend(InProcessTransport link, bool up, Packet packet, long now)
    {
        if (packet.Acknowledged || link.Finished)
        {
            Release(packet);
            return;
        }

        if (now - packet.FirstSent >= _timeout)
        {
            Release(packet);
            TimeOut(link);
            return;
        }

        (up ? link.ToService : link.FromService).Resent++;
        Transmit(link, up, packet, now);
        Schedule(link, up, LinkEventKind.ResendCheck, packet, now + ResendDelay(link));
    }

    private void Arrive(InProcessTransport link, bool up, Packet packet, long now)
    {
        var direction = up ? link.ToService : link.FromService;
        switch (packet.Kind)
        {
            case PacketKind.Acknowledgement:
                // travels against the data it acknowledges
                Acknowledge(up ? link.FromService : link.ToService, packet.Sequence);
                break;
            case PacketKind.Sequenced:
                if (packet.Sequence > direction.LastSequenced)
                {
                    direction.LastSequenced = packet.Sequence;
                    Hand(link, up, packet);
                }

                break;
            default:
                ArriveReliable(link, up, direction, packet);
                var ack = Rent(PacketKind.Acknowledgement, []);
                ack.Sequence = direction.ExpectedReliable - 1;
                Transmit(link, !up, ack, now);
                if (ack.Holders == 0)
                {
                    Recycle(ack);
                }

                break;
        }

        Release(packet);
    }

    private void ArriveReliable(InProcessTransport link, bool up, LinkDirection direction, Packet packet)
    {
        if (packet.Sequence < direction.ExpectedReliable || direction.Early.ContainsKey(packet.Sequence))
        {
            return; // a copy sent again before the acknowledgement got back
        }

        if (packet.Sequence > direction.ExpectedReliable)
        {
            packet.Holders++;
            direction.Early.Add(packet.Sequence, packet);
            return;
        }

        direction.ExpectedReliable++;
        Hand(link, up, packet);
        while (direction.Early.Remove(direction.ExpectedReliable, out var next))
        {
            direction.ExpectedReliable++;
            Hand(link, up, next);
            Release(next);
        }
    }

    private void Acknowledge(LinkDirection direction, long upTo)
    {
        while (direction.Unacknowledged.TryPeek(out var oldest) && oldest.Sequence <= upTo)
        {
            direction.Unacknowledged.Dequeue();
            oldest.Acknowledged = true;
            Release(oldest);
        }
    }

    /// <summary>A datagram reaches its end, in order: the client's inbox, or the room logic.</summary>
    private void Hand(InProcessTransport link, bool up, Packet packet)
    {
        if (!up)
        {
            link.Arrive(packet);
            return;
        }

        if (link.ServiceClosed)
        {
            return;
        }

        switch (packet.Control)
        {
            case LinkControl.Connect:
                var refusal = _service.Admit(packet.Data, null);
                if (refusal is null)
                {
                    link.Session = _service.Open(link.ServiceEnd);
                    SendReliable(link, up: false, LinkControl.Accept, []);
                }
                else
                {
                    link.ServiceClosed = true;
                    SendReliable(link, up: false, LinkControl.Reject, refusal);
                }

                break;
            case LinkControl.Disconnect:
                CloseServiceEnd(link);
                break;
            default:
                if (link.Session is { } session)
                {
                    _service.Receive(session, packet.Data);
                }

                break;
        }
    }

    private void CloseServiceEnd(InProcessTransport link)
    {
        link.ServiceClosed = true;
        if (link.Session is { } session)
        {
            _service.Close(session);
        }
    }

    /// <summary>A reliable datagram went unacknowledged for the whole time-out: both ends give the link up.</summary>
    private void TimeOut(InProcessTransport link)
    {
        CloseServiceEnd(link);
        link.Ended(DisconnectCause.Timeout, "the link timed out");
    }

    private Packet Rent(PacketKind kind, ReadOnlySpan<byte> data)
    {
        var packet = _pool.Count > 0 ? _pool.Pop() : new Packet();
        packet.Kind = kind;
        packet.Control = LinkControl.Data;
        packet.Acknowledged = false;
        packet.Holders = 0;
        packet.Fill(data);
        return packet;
    }

    private void Recycle(Packet packet)
    {
        if (_pool.Count < 4096)
        {
            _pool.Push(packet);
        }
        else
        {
            packet.Return();
        }
    }

    private enum LinkEventKind : byte
    {
        Arrival,
        ResendCheck,
    }

    private readonly record struct LinkEvent(InProcessTransport Link, bool Up, LinkEventKind Kind, Packet Packet);
}
