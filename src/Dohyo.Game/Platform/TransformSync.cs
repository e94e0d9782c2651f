using System.Buffers.Binary;
using System.Numerics;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform;

/// <summary>
/// Carries an object's position and rotation from its owner to the other peers. The owner
/// sends its state a number of times a second; a receiver shows it a little in the past,
/// interpolated between the two states around that moment, so movement looks smooth. Turning
/// the component off and on again (around a teleport) makes the copies jump instead of slide.
/// </summary>
public sealed class TransformSync : Component, ISyncComponent
{
    private const int PayloadSize = 2 + 8 + (3 * 4) + (4 * 4);
    private const int BufferSize = 8;

    private readonly byte[] _payload = new byte[PayloadSize];
    private readonly State[] _states = new State[BufferSize];
    private NetworkView? _view;
    private int _count;
    private ushort _epoch;
    private ushort _receivedEpoch;
    private bool _hasReceived;
    private bool _snapNext = true;
    private double _nextSend;

    /// <summary>States sent per second of service time.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>How far in the past a receiver shows the owner's movement, in seconds.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    public byte StreamId => SyncStreams.Transform;

    /// <summary>How many states a receiver holds right now (for diagnostics and tests).</summary>
    public int BufferedStates => _count;

    protected override void Awake() => _view = GetComponent<NetworkView>();

    protected override void OnEnable()
    {
        // a fresh epoch tells the receivers to jump to the next state instead of sliding to it
        _epoch++;
        _snapNext = true;
        _count = 0;
        _nextSend = 0;
    }

    protected override void Update()
    {
        if (_view is null || _view.IsMine || _count == 0)
        {
            return;
        }

        var renderTime = Context.System<NetworkService>().Client.ServiceTime - InterpolationDelay;
        var newest = _states[_count - 1];
        if (renderTime >= newest.Time || _count == 1)
        {
            Transform.SetPositionAndRotation(newest.Position, newest.Rotation);
            return;
        }

        var i = _count - 2;
        while (i > 0 && _states[i].Time > renderTime)
        {
            i--;
        }

        var from = _states[i];
        var to = _states[i + 1];
        var span = to.Time - from.Time;
        var t = span <= 1e-9 ? 1f : (float)Math.Clamp((renderTime - from.Time) / span, 0, 1);
        Transform.SetPositionAndRotation(Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t));
    }

    protected override void LateUpdate()
    {
        if (!SyncStreams.CanSend(this, _view, out var service))
        {
            return;
        }

        // sends are paced on service time, the clock the receivers interpolate on
        var now = service.Client.ServiceTime;
        if (now < _nextSend)
        {
            return;
        }

        _nextSend = now + (1.0 / Math.Max(1f, SendRate));
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var span = _payload.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span, _epoch);
        BinaryPrimitives.WriteDoubleLittleEndian(span[2..], now);
        BinaryPrimitives.WriteSingleLittleEndian(span[10..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[14..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[18..], position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[22..], rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[26..], rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[30..], rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[34..], rotation.W);
        service.Client.SendSync(_view!.ViewId, StreamId, span);
    }

    public void Receive(ReadOnlySpan<byte> payload, bool reliable)
    {
        if (!IsActiveAndEnabled || _view is null || _view.IsMine)
        {
            return;
        }

        if (payload.Length != PayloadSize)
        {
            throw new FormatException($"a transform state is {PayloadSize} bytes, got {payload.Length}");
        }

        var epoch = BinaryPrimitives.ReadUInt16LittleEndian(payload);
        var state = new State(
            BinaryPrimitives.ReadDoubleLittleEndian(payload[2..]),
            new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(payload[10..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[14..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[18..])),
            Quaternion.Normalize(new Quaternion(
                BinaryPrimitives.ReadSingleLittleEndian(payload[22..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[26..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[30..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[34..]))));

        if (!float.IsFinite(state.Position.X + state.Position.Y + state.Position.Z) || !float.IsFinite(state.Rotation.W))
        {
            throw new FormatException("a transform state holds a value that is not a finite number");
        }

        if (_snapNext || !_hasReceived || epoch != _receivedEpoch)
        {
            _snapNext = false;
            _hasReceived = true;
            _receivedEpoch = epoch;
            _count = 0;
            Transform.SetPositionAndRotation(state.Position, state.Rotation);
        }
        else if (_count > 0 && state.Time <= _states[_count - 1].Time)
        {
            return; // older than what we have: the sequenced channel let a late one through
        }

        if (_count == BufferSize)
        {
            Array.Copy(_states, 1, _states, 0, BufferSize - 1);
            _count--;
        }

        _states[_count++] = state;
    }

    private readonly record struct State(double Time, Vector3 Position, Quaternion Rotation);
}
