namespace Dohyo.Game.Backend;

/// <summary>One leaderboard entry. Field names are the answer's JSON keys.</summary>
public sealed class Leatherboard
{
    public int id;

    public string full_name = "";

    public string email = "";

    public int total_win;

    public int total_match_played;

    public int total_lose;

    /// <summary>How the player signed in.</summary>
    public Get_auth_id get_auth_id = new();

    public int rank;
}
