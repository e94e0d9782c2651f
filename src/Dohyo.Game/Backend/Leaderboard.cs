namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/leatherboard". Field names are the answer's JSON keys.</summary>
public sealed class Leaderboard
{
    public bool success;

    public string msg = "";

    /// <summary>The user's own entry.</summary>
    public Myleatherboard myleatherboard = new();

    /// <summary>The table, in the backend's order.</summary>
    public List<Leatherboard> leatherboard = [];
}
