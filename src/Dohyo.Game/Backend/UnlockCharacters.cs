namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/buy-charactor". Field names are the answer's JSON keys.</summary>
public sealed class UnlockCharacters
{
    public bool success;

    public string msg = "";

    /// <summary>The character just bought.</summary>
    public Buydetail buydetail = new();
}
