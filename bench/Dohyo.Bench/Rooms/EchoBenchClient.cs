/*
 * Puts the room benchmark's load on an echo server, so that each packet sent comes back to the
 * client that sent it. BenchClient decides when a send is due and calls SendSyncs or SendCall,
 * which write the send time into prepared buffers. When the echo arrives, OnTransportReceived
 * reads that time back and hands it to the LoadStats.
 */
using System.Buffers.Binary;
using Dohyo.Rooms;
using Dohyo.Rooms.Transport;

namespace Dohyo.Bench.Rooms;

/// <summary>The same load on the bare echo server: the same packet sizes and channels, straight back to the sender.</summary>
internal sealed class EchoBenchClient : BenchClient, ITransportEvents
{
    public const byte CallMarker = 0xFE;
    private const int SyncHeader = 6;
    private const int CallBytes = 24;

    private readonly IRoomTransport _transport;
    /// <summary>
    /// The sync packets come to 6 + 36 = 42 bytes and 6 + 20 = 26 bytes; the time stamp takes the
    /// first 8 bytes after the header.
    /// </summary>
    private readonly byte[] _transform = new byte[SyncHeader + TransformBytes];
    private readonly byte[] _animator = new byte[SyncHeader + AnimatorBytes];
    private readonly byte[] _call = new byte[CallBytes];
    private bool _connected;
    private bool _failed;

    public EchoBenchClient(LoadStats stats, int port)
        : base(stats)
    {
        _transport = NewTransport(port);
        _transport.Connect(this, new byte[] { 1 });
        _transform[0] = 11;
        _animator[0] = 11;
        _call[0] = CallMarker;
    }

    public override System.Net.Sockets.Socket? Socket => SocketOf(_transport);

    public override bool Ready => _connected;

    public override bool Failed => _failed;

    public override void Service()
    {
        _transport.Poll();
        _transport.Flush();
    }

    public override void Flush() => _transport.Flush();

    public override void Dispose() => _transport.Dispose();

    public void OnTransportConnected() => _connected = true;

    public void OnTransportReceived(ReadOnlyMemory<byte> data)
    {
        var span = data.Span;
        // The length is checked before the stamp is read: a sync needs 6 + 8 = 14 bytes, a call 1
        // + 8 = 9. Anything else is ignored.
        if (span.Length >= SyncHeader + 8 && span[0] == 11)
        {
            Stats.OnReceived(BinaryPrimitives.ReadInt64LittleEndian(span[SyncHeader..]));
        }
        else if (span.Length >= 9 && span[0] == CallMarker)
        {
            Stats.OnReceived(BinaryPrimitives.ReadInt64LittleEndian(span[1..]), call: true);
        }
    }

    public void OnTransportDisconnected(DisconnectCause cause, string message) => _failed = true;

    protected override void SendSyncs(long stamp)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_transform.AsSpan(SyncHeader), stamp);
        BinaryPrimitives.WriteInt64LittleEndian(_animator.AsSpan(SyncHeader), stamp);
        _transport.Send(_transform, false);
        _transport.Send(_animator, false);
    }

    protected override void SendCall(long stamp)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_call.AsSpan(1), stamp);
        _transport.Send(_call, true);
    }
}
