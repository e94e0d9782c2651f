namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a password reset.</summary>
internal sealed class NewPassword : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";
}
