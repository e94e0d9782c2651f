/*
 * Checks the bounds and repeatability of the seeded random source. Integer draws exclude the upper
 * bound, while real draws may reach it. Fixed seeds make each run draw the same numbers, so a
 * failure can be repeated.
 */
using Dohyo.Engine.Core;

namespace Dohyo.Engine.Tests.Core;

public class RandomSourceTests
{
    /// <summary>
    /// Covers equal bounds, also below zero, and reversed ones: a draw from 5 to 2 gives 5 rather
    /// than throwing.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]
    [InlineData(-1, -1, -1)]
    public void Integer_draws_with_empty_or_reversed_bounds_give_the_lower_bound(int min, int max, int expected)
    {
        var random = new RandomSource(1);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(expected, random.Range(min, max));
        }
    }

    [Fact]
    public void Integer_draws_include_the_lower_and_exclude_the_upper_bound()
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(0, 5));
        }

        // With 2000 draws over five values, a missing value points to wrong bounds, not to chance.
        // A 5 in the set would also fail the comparison.
        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void Real_draws_stay_inside_the_closed_interval()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 5000; i++)
        {
            var value = random.Range(-2f, 2f);
            Assert.InRange(value, -2f, 2f);
        }

        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
        // Ten draws have moved b on, so matching a fresh source shows that reseeding goes back to
        // the start of the sequence.
        b.Reseed(42);
        var c = new RandomSource(42);
        Assert.Equal(c.Range(0f, 1f), b.Range(0f, 1f));
    }
}
