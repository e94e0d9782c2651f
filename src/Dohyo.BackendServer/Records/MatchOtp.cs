namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a recovery code check.</summary>
internal sealed class MatchOtp : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public string AuthKey { get; set; } = "";
}
