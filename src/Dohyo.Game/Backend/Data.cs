namespace Dohyo.Game.Backend;

/// <summary>The user, as "api/userdetails" gives it. Field names are the answer's JSON keys.</summary>
public sealed class Data
{
    public int id;

    /// <summary>Display name.</summary>
    public string full_name = "";

    public string email = "";

    public string username = "";

    public int total_win;

    public int total_match_played;

    public int total_lose;

    /// <summary>Coin balance.</summary>
    public int coin;

    public string auth_key = "";

    public string status = "";

    public int level;

    public int points;

    public string created_at = "";
}
