namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a password change.</summary>
internal sealed class ChangePassword : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";
}
