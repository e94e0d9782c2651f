using Dohyo.Engine.Preferences;

namespace Dohyo.Engine.Core;

public sealed class GameContextOptions
{
    public string Name { get; init; } = "game";

    /// <summary>Seed of the random source; none gives a random seed.</summary>
    public int? Seed { get; init; }

    public RandomSource? Random { get; init; }

    public TimeProvider? Clock { get; init; }

    public IPreferenceStore? Preferences { get; init; }
}
