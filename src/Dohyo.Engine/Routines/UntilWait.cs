/*
 * Pairs a condition with the result awaited, so one type serves both Until and While.
 */
namespace Dohyo.Engine.Routines;

public sealed class UntilWait
{
    private readonly Func<bool> _condition;
    private readonly bool _expected;

    public UntilWait(Func<bool> condition, bool expected)
    {
        _condition = condition;
        _expected = expected;
    }

    internal bool Satisfied => _condition() == _expected;
}
