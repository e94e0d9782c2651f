namespace Dohyo.Engine.Core;

/// <summary>
/// The one random source of a game. Integers are drawn from a lower bound (inclusive) to an
/// upper bound (exclusive); equal bounds, or an upper bound below the lower one, give the lower
/// bound. Reals are drawn from the closed interval between the bounds.
/// </summary>
public class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>Restarts the sequence from a seed, so a test can replay the same draws.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    public virtual int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public virtual float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // NextDouble never reaches 1; stretching over 2^53 steps and clamping makes both ends reachable.
        var unit = Math.Min(1.0, _random.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53));
        return (float)Math.Clamp(min + (unit * (max - min)), min, max);
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
