namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/daily-bonus". Field names are the answer's JSON keys.</summary>
public sealed class DailyBonus
{
    public bool success;

    public string msg = "";

    /// <summary>The user's figures after the bonus.</summary>
    public Update_Coin update_coin = new();
}
