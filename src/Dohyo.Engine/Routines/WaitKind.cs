/*
 * Selects which readiness test the scheduler applies to a waiting routine.
 */
namespace Dohyo.Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    GameTime,
    UnscaledTime,
    EndOfFrame,
    Condition,
    Routine,
    Task,
    External,
}
