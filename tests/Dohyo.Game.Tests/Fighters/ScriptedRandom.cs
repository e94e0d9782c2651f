using Dohyo.Engine.Core;

namespace Dohyo.Game.Tests.Fighters;

/// <summary>
/// The game's random source with answers queued per range: an integer draw between bounds that have
/// an answer waiting takes it, every other draw is a seeded one. Every integer draw is noted.
/// </summary>
internal sealed class ScriptedRandom() : RandomSource(17)
{
    private readonly Dictionary<(int, int), Queue<int>> _answers = [];

    public List<(int Min, int Max, int Value)> Draws { get; } = [];

    /// <summary>The next draws from <paramref name="min"/> up to <paramref name="max"/> give these values, in order.</summary>
    public ScriptedRandom Answer(int min, int max, params int[] values)
    {
        if (!_answers.TryGetValue((min, max), out var queue))
        {
            queue = new Queue<int>();
            _answers[(min, max)] = queue;
        }

        foreach (var value in values)
        {
            if (max > min && (value < min || value >= max))
            {
                throw new ArgumentOutOfRangeException(nameof(values), $"{value} is not a draw from {min} up to {max}");
            }

            queue.Enqueue(value);
        }

        return this;
    }

    public override int Range(int minInclusive, int maxExclusive)
    {
        var value = _answers.TryGetValue((minInclusive, maxExclusive), out var queue) && queue.Count > 0
            ? queue.Dequeue()
            : base.Range(minInclusive, maxExclusive);
        Draws.Add((minInclusive, maxExclusive, value));
        return value;
    }

    /// <summary>The draws made between these bounds.</summary>
    public List<int> DrawsBetween(int min, int max) => [.. Draws.Where(d => d.Min == min && d.Max == max).Select(d => d.Value)];
}
