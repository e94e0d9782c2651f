namespace Dohyo.Game.Fighters;

/// <summary>
/// How hard each character hits, by the attacker's character index: a random blow is drawn up to
/// the ceiling (exclusive). Ceiling A serves a punch or kick on a human opponent, ceiling B every
/// other blow. A character index outside 0 to 4 has ceilings of 0, so its blows deal the lowest damage.
/// </summary>
public static class DamageCeilings
{
    private static readonly int[] _a = [5, 5, 6, 7, 8];
    private static readonly int[] _b = [3, 4, 5, 6, 7];

    /// <summary>The ceiling of a punch or kick on a human opponent.</summary>
    public static int A(int characterId) => (uint)characterId < (uint)_a.Length ? _a[characterId] : 0;

    /// <summary>The ceiling of every other blow: on the computer opponent, and a punch while holding.</summary>
    public static int B(int characterId) => (uint)characterId < (uint)_b.Length ? _b[characterId] : 0;

    /// <summary>Whether the index names one of the five characters.</summary>
    public static bool IsCharacter(int characterId) => (uint)characterId < (uint)_a.Length;
}
