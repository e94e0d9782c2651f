/*
 * Mirrors one animator's parameters over the network, with both the sending and the receiving side
 * in this one component. On the sending side a changed bool or trigger goes out at once from
 * OnParameterChanged, while a changed float only sets a flag that LateUpdate turns into a
 * rate-limited snapshot. On the receiving side Receive checks and queues the events, which Update
 * then applies in order; floats skip the queue. SyncStreams.CanSend is asked before each send, and
 * Receive ignores data for a view that is our own.
 */
using System.Buffers.Binary;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform;

/// <summary>
/// Carries an animator's parameters from its owner to the other peers. Every bool and trigger
/// change travels as a reliable event in the order it happened, and a receiver applies at
/// most one change per parameter per frame, so an action bool that went true and false again
/// between two frames still plays on the other peer. Floats travel as the newest values a few
/// times a second. The other peer runs its own state machine from these parameters, so the
/// clips' events fire there too.
/// </summary>
public sealed class AnimatorSync : Component, ISyncComponent
{
    private const byte BoolChange = 0;
    private const byte TriggerSet = 1;
    private const byte TriggerReset = 2;
    /// <summary>
    /// Four bytes of parameter hash, one of change kind and one of value.
    /// </summary>
    private const int EventSize = 4 + 1 + 1;

    /// <summary>
    /// Reused for each event, so its bytes stand only until the next one is written.
    /// </summary>
    private readonly byte[] _event = new byte[EventSize];
    private readonly List<Change> _queue = new(32);
    private readonly List<int> _appliedThisFrame = new(16);
    /// <summary>
    /// Keyed by parameter hash, so a later change replaces an earlier one and the store can't grow
    /// beyond one entry per parameter.
    /// </summary>
    private readonly Dictionary<int, Change> _whileDisabled = [];
    private byte[] _floats = [];
    private NetworkView? _view;
    private Animator? _animator;
    private Action<AnimatorParameterChange>? _onChange;
    private double _nextFloatSend;
    private bool _floatsDirty;

    /// <summary>The animator to mirror; found on the object or its children when not set by the layout.</summary>
    public Animator? Animator
    {
        get => _animator;
        set
        {
            // Must run before the field changes, or the old animator would go on raising changes
            // into this component.
            Unsubscribe();
            _animator = value;
            if (IsActiveAndEnabled)
            {
                Subscribe();
            }
        }
    }

    /// <summary>Float snapshots sent per second of real time.</summary>
    public float FloatSendRate { get; set; } = 10f;

    public byte StreamId => SyncStreams.Animator;

    /// <summary>Changes received and not yet applied (for diagnostics and tests).</summary>
    public int QueuedChanges => _queue.Count;

    protected override void Awake()
    {
        _view = GetComponent<NetworkView>();
        _animator ??= SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        // Subscribe and Unsubscribe do nothing until this is set, so an animator assigned before
        // Awake is first listened to in OnEnable.
        _onChange = OnParameterChanged;
    }

    protected override void OnEnable()
    {
        Subscribe();
        // The stored changes go behind any still queued from before, so older values are applied
        // first.
        if (_view is { IsMine: false } && _whileDisabled.Count > 0)
        {
            // what changed while we were off: the latest value of each parameter, once
            _queue.AddRange(_whileDisabled.Values);
            _whileDisabled.Clear();
        }

        // Brings the peers up to date, since changes made while this was disabled were not
        // listened to and so never sent.
        if (SyncStreams.CanSend(this, _view, out _))
        {
            SendSnapshot();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void Update()
    {
        if (_animator.IsMissing() || _queue.Count == 0)
        {
            return;
        }

        _appliedThisFrame.Clear();
        var applied = 0;
        while (applied < _queue.Count)
        {
            var change = _queue[applied];
            // Stops here instead of skipping ahead, so the order across parameters holds too. With
            // A on, B on, A off, C on in the queue, this frame applies the first two and the next
            // frame the rest.
            if (_appliedThisFrame.Contains(change.Hash))
            {
                break; // the animator must see this parameter's earlier value for a frame first
            }

            _appliedThisFrame.Add(change.Hash);
            Apply(change);
            applied++;
        }

        _queue.RemoveRange(0, applied);
    }

    protected override void LateUpdate()
    {
        // The flag stays set when sending isn't possible or the interval hasn't passed, so the
        // change goes out in a later frame with the values of that time.
        if (!_floatsDirty || _animator?.Controller is null || !SyncStreams.CanSend(this, _view, out var service))
        {
            return;
        }

        var now = Context.Time.UnscaledElapsed;
        if (now < _nextFloatSend)
        {
            return;
        }

        // The default rate of 10 gives a send every 0.1 seconds. A rate below 1, zero and
        // negatives included, counts as 1, which also avoids a division by zero.
        _nextFloatSend = now + (1.0 / Math.Max(1f, FloatSendRate));
        _floatsDirty = false;
        var parameters = _animator.Controller.Parameters;
        var count = 0;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Type == AnimatorParameterType.Float)
            {
                count++;
            }
        }

        // One count byte, then a 4-byte hash and a 4-byte value for each float: three floats make
        // 25 bytes. The buffer is replaced only when this size changes.
        var size = 1 + (count * 8);
        if (_floats.Length != size)
        {
            _floats = new byte[size];
        }

        _floats[0] = (byte)Math.Min(count, 255);
        var offset = 1;
        for (var i = 0; i < parameters.Count && offset + 8 <= size; i++)
        {
            if (parameters[i].Type == AnimatorParameterType.Float)
            {
                // Each value travels with its name's hash, so the receiver doesn't rely on the
                // order of the parameters.
                BinaryPrimitives.WriteInt32LittleEndian(_floats.AsSpan(offset), Animator.StringToHash(parameters[i].Name));
                BinaryPrimitives.WriteSingleLittleEndian(_floats.AsSpan(offset + 4), _animator.GetFloat(parameters[i].Name));
                offset += 8;
            }
        }

        service.Client.SendSync(_view!.ViewId, StreamId, _floats);
    }

    public void Receive(ReadOnlySpan<byte> payload, bool reliable)
    {
        if (_view is null || _view.IsMine || _animator.IsMissing())
        {
            return;
        }

        if (!reliable)
        {
            ReceiveFloats(payload);
            return;
        }

        if (payload.Length != EventSize)
        {
            throw new FormatException($"an animator event is {EventSize} bytes, got {payload.Length}");
        }

        var change = new Change(BinaryPrimitives.ReadInt32LittleEndian(payload), payload[4], payload[5] != 0);
        // The kinds run from 0 to 2, so this one comparison rejects every unknown value, and the
        // default case in Apply can only mean a trigger reset.
        if (change.Kind > TriggerReset)
        {
            throw new FormatException($"unknown animator event kind {change.Kind}");
        }

        if (IsActiveAndEnabled)
        {
            _queue.Add(change);
        }
        else
        {
            _whileDisabled[change.Hash] = change;
        }
    }

    private void ReceiveFloats(ReadOnlySpan<byte> payload)
    {
        // The length must match the count in the first byte, so a count of 2 needs 17 bytes.
        // Unlike a malformed event, which throws, a bad snapshot is dropped, as is one that
        // arrives while disabled.
        if (!IsActiveAndEnabled || payload.Length < 1 || payload.Length != 1 + (payload[0] * 8))
        {
            return;
        }

        for (var offset = 1; offset < payload.Length; offset += 8)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(payload[(offset + 4)..]);
            // A NaN or infinite value is left out, and the other floats of the snapshot still
            // apply.
            if (float.IsFinite(value))
            {
                _animator!.SetFloat(BinaryPrimitives.ReadInt32LittleEndian(payload[offset..]), value);
            }
        }
    }

    private void Apply(Change change)
    {
        switch (change.Kind)
        {
            case BoolChange:
                _animator!.SetBool(change.Hash, change.Value);
                break;
            case TriggerSet:
                _animator!.SetTrigger(change.Hash);
                break;
            default:
                _animator!.ResetTrigger(change.Hash);
                break;
        }
    }

    /// <summary>
    /// Runs on any peer whose animator changes, as each one subscribes; CanSend decides whether the
    /// change goes out.
    /// </summary>
    private void OnParameterChanged(AnimatorParameterChange change)
    {
        if (!SyncStreams.CanSend(this, _view, out var service))
        {
            return;
        }

        switch (change.Type)
        {
            case AnimatorParameterType.Bool:
                SendEvent(service, Animator.StringToHash(change.Name), BoolChange, change.BoolValue);
                break;
            case AnimatorParameterType.Trigger:
                SendEvent(service, Animator.StringToHash(change.Name), change.BoolValue ? TriggerSet : TriggerReset, change.BoolValue);
                break;
            case AnimatorParameterType.Float:
                // Several float changes between two sends end up in one snapshot, because
                // LateUpdate reads the values only when it sends.
                _floatsDirty = true;
                break;
        }
    }

    /// <summary>
    /// Sends each bool as an ordinary event and marks the floats for LateUpdate. Triggers are left
    /// out.
    /// </summary>
    private void SendSnapshot()
    {
        if (_animator?.Controller is null || !SyncStreams.CanSend(this, _view, out var service))
        {
            return;
        }

        foreach (var parameter in _animator.Controller.Parameters)
        {
            if (parameter.Type == AnimatorParameterType.Bool)
            {
                SendEvent(service, Animator.StringToHash(parameter.Name), BoolChange, _animator.GetBool(parameter.Name));
            }
        }

        _floatsDirty = true;
    }

    private void SendEvent(NetworkService service, int hash, byte kind, bool value)
    {
        var span = _event.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, hash);
        span[4] = kind;
        span[5] = value ? (byte)1 : (byte)0;
        service.Client.SendSyncEvent(_view!.ViewId, StreamId, span);
    }

    private void Subscribe()
    {
        if (_animator is not null && _onChange is not null)
        {
            // Removing first keeps a single subscription when this is called twice; otherwise each
            // change would be sent twice.
            _animator.ParameterChanged -= _onChange;
            _animator.ParameterChanged += _onChange;
        }
    }

    private void Unsubscribe()
    {
        if (_animator is not null && _onChange is not null)
        {
            _animator.ParameterChanged -= _onChange;
        }
    }

    private readonly record struct Change(int Hash, byte Kind, bool Value);
}
