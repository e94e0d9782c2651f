/*
 * Simulates one of two clients that share a room and measures relay latency between them. The
 * creator connects at its first service call, and the joiner holds back until its partner is in
 * the room. Repeated service calls drive connecting, entering the room and spawning. After that,
 * outgoing syncs and calls carry a clock stamp, which the receiving callbacks hand to the shared
 * stats.
 */
using System.Buffers.Binary;
using System.Numerics;
using Dohyo.Rooms;
using Dohyo.Rooms.Transport;

namespace Dohyo.Bench.Rooms;

/// <summary>A pair member on the real room service through <see cref="RoomClient"/>.</summary>
internal sealed class RoomBenchClient : BenchClient, IRoomCallbacks
{
    private readonly RoomClient _client = new();
    private readonly string _room;
    private readonly bool _creates;
    private readonly int _port;
    private readonly RoomBenchClient? _partner;
    private readonly byte[] _transform = new byte[TransformBytes];
    private readonly byte[] _animator = new byte[AnimatorBytes];
    private IRoomTransport? _transport;
    private int _view;
    private bool _started;

    public RoomBenchClient(LoadStats stats, int port, string room, RoomBenchClient? creator)
        : base(stats)
    {
        _port = port;
        _room = room;
        _creates = creator is null;
        _partner = creator;
        _client.AddCallbackTarget(this);
    }

    public override System.Net.Sockets.Socket? Socket => SocketOf(_transport);

    public override bool Ready => _view != 0 && _client.PlayerList.Count == 2;

    /// <summary>
    /// Before the connect attempt a disconnected state only means this member is still waiting, so
    /// it does not count as failure.
    /// </summary>
    public override bool Failed => _started && _client.State == ClientState.Disconnected;

    public override void Service()
    {
        // The partner is non-null here, since a client without one is itself the creator.
        if (!_started && (_creates || _partner!._client.InRoom))
        {
            // Never reset, so a dropped client stays failed instead of reconnecting.
            _started = true;
            _transport = NewTransport(_port);
            _client.Connect(_transport);
        }

        _client.Service();

        // What the client sent while servicing (its time requests) leaves now, not with the next packet due.
        _transport?.Flush();
    }

    public override void Flush() => _transport?.Flush();

    public override void Dispose() => _client.Dispose();

    public void OnConnectedToMaster()
    {
        if (_creates)
        {
            _client.CreateRoom(_room, new RoomOptions { MaxPlayers = 2 });
        }
        else
        {
            _client.JoinRoom(_room);
        }
    }

    public void OnJoinedRoom() => _view = _client.Spawn("NetFighter 01", Vector3.Zero, Quaternion.Identity)!.ViewId;

    public void OnSync(int viewId, byte stream, ReadOnlySpan<byte> payload) => Stats.OnReceived(BinaryPrimitives.ReadInt64LittleEndian(payload));

    public void OnRemoteCall(RemoteCall call)
    {
        // Only a single boxed long matches; calls with other arguments go uncounted.
        if (call.Arguments is [long stamp])
        {
            Stats.OnReceived(stamp, call: true);
        }
    }

    protected override void SendSyncs(long stamp)
    {
        // Overwrites the first 8 bytes of each reused buffer, so both must hold at least that
        // many.
        BinaryPrimitives.WriteInt64LittleEndian(_transform, stamp);
        BinaryPrimitives.WriteInt64LittleEndian(_animator, stamp);
        _client.SendSync(_view, 0, _transform);
        _client.SendSync(_view, 1, _animator);
    }

    protected override void SendCall(long stamp) => _client.SendRemoteCall(_view, "Ping", RpcTarget.Others, stamp);
}
