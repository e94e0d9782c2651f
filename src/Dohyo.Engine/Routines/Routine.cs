using System.Collections;
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Routines;

/// <summary>A running timed routine: a stack of iterators (nested routines) and what it waits for.</summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(4);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Component Owner { get; }

    /// <summary>True until the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal long LastStepFrame = -1;
    internal WaitKind Kind;
    internal double Until;
    internal object? Waiting;
}
