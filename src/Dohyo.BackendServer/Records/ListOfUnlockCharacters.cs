namespace Dohyo.BackendServer.Records;

/// <summary>Answer of the bought characters list.</summary>
internal sealed class ListOfUnlockCharacters : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public List<Allcharactorlist> Allcharactorlist { get; set; } = [];
}
