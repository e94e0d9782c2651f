namespace Dohyo.Game.Backend;

/// <summary>Answer of "api/buy-charactors-list". Field names are the answer's JSON keys.</summary>
public sealed class ListOfUnlockCharacters
{
    public bool success;

    public string msg = "";

    /// <summary>Every character the user has bought.</summary>
    public List<Allcharactorlist> allcharactorlist = [];
}
