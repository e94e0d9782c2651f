namespace Dohyo.BackendServer.Records;

/// <summary>Every answer says whether the server did what was asked and carries a message for the player.</summary>
internal interface IAnswer
{
    bool Success { get; set; }

    string Msg { get; set; }
}
