namespace Dohyo.Game.Backend;

/// <summary>How a player of the leaderboard signed in. Field names are the answer's JSON keys.</summary>
public sealed class Get_auth_id
{
    public string source_id = "";

    public string source = "";

    public int user_id;
}
