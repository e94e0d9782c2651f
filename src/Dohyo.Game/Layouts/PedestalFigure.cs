using Dohyo.Engine.Core;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Layouts;

/// <summary>
/// A wrestler standing on the shop's pedestal in his fighting stance, breathing: the idle move sampled once into
/// a loop of poses for his build, then played on game time while he is shown.
/// </summary>
public sealed class PedestalFigure : Component
{
    /// <summary>Seconds of one breath.</summary>
    public float Period = 2.6f;

    private const int Samples = 40;

    private JointTransform[][] _loop = [];
    private FigureRig? _rig;
    private float _time;
    private int _shown = -1;

    protected override void Awake()
    {
        _rig = GetComponent<FigureRig>();
        if (_rig is null)
        {
            Context.Log.Warning($"pedestal: '{Name}' is not a rigged figure");
            return;
        }

        _loop = new JointTransform[Samples][];
        for (var i = 0; i < Samples; i++)
        {
            _loop[i] = _rig.Layout.Resolve(FighterMoves.Idle.Sample(i / (float)Samples));
        }
    }

    protected override void OnEnable()
    {
        _time = 0f;
        _shown = -1;
        Pose();
    }

    protected override void Update()
    {
        _time = (_time + Context.Time.DeltaTime) % Period;
        Pose();
    }

    private void Pose()
    {
        if (_rig is null || _loop.Length == 0)
        {
            return;
        }

        var frame = (int)(_time / Period * Samples) % Samples;
        if (frame != _shown)
        {
            _shown = frame;
            PoseApplier.Apply(_rig, _loop[frame]);
        }
    }
}
