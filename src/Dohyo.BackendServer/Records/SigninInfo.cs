namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a sign-up.</summary>
internal sealed class SigninInfo : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";
}
