using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Tests.Platform;

/// <summary>Remote-call targets that note what reached them, next to operations that are not remote calls.</summary>
internal sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>Frames its routine has run: it stops if anything stops this component's routines.</summary>
    public int Ticks { get; private set; }

    [Rpc]
    public void MatchStart() => Calls.Add("MatchStart");

    [Rpc]
    public void Hit(int damage, string by) => Calls.Add($"Hit {damage} {by}");

    /// <summary>Public and callable by name from the game's own code, but no peer may run it.</summary>
    public void Unmarked() => Calls.Add("Unmarked");

    protected override void Start() => StartRoutine(Tick());

    private IEnumerator Tick()
    {
        while (true)
        {
            Ticks++;
            yield return Wait.EndOfFrame;
        }
    }
}
