using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Bench.Pair;

/// <summary>
/// A fighter's network traffic without the fighter: on its owner's peer it walks a circle, punches twice a second and
/// calls "Hit" on its copies once a second; on the other peer it counts what reached the copy.
/// </summary>
internal sealed class StandInFighter : Component
{
    private NetworkView _view = null!;
    private Animator _animator = null!;
    private Vector3 _centre;
    private Vector3 _lastSeen;
    private bool _lastPunch;
    private double _nextCall = 1;

    public long StatesSeen { get; private set; }

    public long BoolChangesSeen { get; private set; }

    public long CallsReceived { get; private set; }

    [Rpc]
    public void Hit(int count) => CallsReceived += count > 0 ? 1 : 0;

    protected override void Awake()
    {
        _view = GetComponent<NetworkView>()!;
        _animator = SceneObject.GetComponentInChildren<Animator>()!;
        _centre = Transform.Position;
    }

    protected override void Update()
    {
        if (!_view.IsMine)
        {
            Observe();
            return;
        }

        var t = Context.Time.Elapsed;
        var angle = (float)t * 2f;
        Transform.Position = _centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(angle, 0, 0);
        _animator.SetBool("1punch", t % 0.5 < 0.1);
        _animator.SetFloat("speed", MathF.Abs(MathF.Sin(angle)));
        if (t >= _nextCall)
        {
            _nextCall += 1;
            _view.RPC(nameof(Hit), RpcTarget.Others, (int)t);
        }
    }

    private void Observe()
    {
        var position = Transform.Position;
        if (position != _lastSeen)
        {
            _lastSeen = position;
            StatesSeen++;
        }

        var punch = _animator.GetBool("1punch");
        if (punch != _lastPunch)
        {
            _lastPunch = punch;
            BoolChangesSeen++;
        }
    }
}
