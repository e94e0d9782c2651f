/*
 * Holds running fight totals as an immutable value; a later tally minus an earlier one gives the
 * counts in between.
 */
namespace Dohyo.Bench.Fighters;

/// <summary>What the fight has done so far.</summary>
internal readonly record struct FightTally(long Actions, long Hits, long Grabs, long Slams, long Rounds, long RingOuts)
{
    public static FightTally operator -(FightTally a, FightTally b) =>
        new(a.Actions - b.Actions, a.Hits - b.Hits, a.Grabs - b.Grabs, a.Slams - b.Slams, a.Rounds - b.Rounds, a.RingOuts - b.RingOuts);
}
