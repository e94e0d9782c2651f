using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Tests.Platform;

/// <summary>Notes every parameter change of the animator on its object, with the frame it happened in.</summary>
internal sealed class ChangeRecorder : Component
{
    public List<(string Name, bool Value, long Frame)> Changes { get; } = [];

    public int PunchEntries { get; private set; }

    private bool _wasPunching;

    protected override void Awake() => GetComponent<Animator>()!.ParameterChanged += change =>
        Changes.Add((change.Name, change.BoolValue, Context.Time.FrameCount));

    protected override void LateUpdate()
    {
        var punching = GetComponent<Animator>()!.IsInState("Punch");
        if (punching && !_wasPunching)
        {
            PunchEntries++;
        }

        _wasPunching = punching;
    }
}
