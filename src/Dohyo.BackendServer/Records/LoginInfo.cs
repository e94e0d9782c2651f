namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a log-in or social sign-up.</summary>
internal sealed class LoginInfo : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public string Token { get; set; } = "";
}
