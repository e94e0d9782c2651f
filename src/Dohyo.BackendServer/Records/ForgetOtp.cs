namespace Dohyo.BackendServer.Records;

/// <summary>Answer of a recovery code request.</summary>
internal sealed class ForgetOtp : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";
}
