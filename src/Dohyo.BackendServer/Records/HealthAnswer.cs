namespace Dohyo.BackendServer.Records;

/// <summary>Answer of the operators' health check.</summary>
internal sealed class HealthAnswer : IAnswer
{
    public bool Success { get; set; }

    public string Msg { get; set; } = "";

    public string Status { get; set; } = "";
}
