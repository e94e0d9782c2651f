namespace Dohyo.Game.Backend;

/// <summary>The user's figures after a daily bonus. Field names are the answer's JSON keys.</summary>
public sealed class Update_Coin
{
    public int id;

    public string full_name = "";

    public string email = "";

    public int coin;

    public int total_match_played;

    public int total_win;

    public int total_lose;
}
