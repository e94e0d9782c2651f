namespace Dohyo.BackendServer.Records;

/// <summary>Answer of the guest sign-out.</summary>
internal sealed class GuestLogout : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";
}
