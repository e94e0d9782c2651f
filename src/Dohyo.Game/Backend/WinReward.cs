namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/update-match-winning". Field names are the answer's JSON keys.</summary>
public sealed class WinReward
{
    public bool success;

    public string msg = "";

    /// <summary>The user's figures after the match.</summary>
    public Updated_game_data updated_game_data = new();
}
