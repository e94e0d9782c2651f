using System.Collections.Concurrent;
using Dohyo.Engine.Core;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Content.Poses;

namespace Dohyo.Game.Layouts;

/// <summary>
/// A wrestler standing on the shop's pedestal in his fighting stance, breathing: the idle move sampled once into
/// a loop of poses for his build (once per build in a run, before the shop first opens, so paging to him costs no
/// more than showing him), then played on game time while he is shown.
/// </summary>
public sealed class PedestalFigure : Component
{
    /// <summary>Seconds of one breath.</summary>
    public float Period = 2.6f;

    private const int Samples = 40;

    private static readonly ConcurrentDictionary<Character, JointTransform[][]> _loops = new();

    /// <summary>Whose figure this is (the layout sets it): the loop is his build's.</summary>
    public Character? Character;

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

        _loop = Character is null ? [] : Loop(Character, _rig.Layout);
    }

    /// <summary>The breathing loop for a character's figure (<paramref name="layout"/> its rig), worked out the first time it is asked for in a run.</summary>
    public static JointTransform[][] Loop(Character character, RigLayout layout)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(layout);
        return _loops.GetOrAdd(character, static (_, rig) =>
        {
            var loop = new JointTransform[Samples][];
            for (var i = 0; i < Samples; i++)
            {
                loop[i] = rig.Resolve(FighterMoves.Idle.Sample(i / (float)Samples));
            }

            return loop;
        }, layout);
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
