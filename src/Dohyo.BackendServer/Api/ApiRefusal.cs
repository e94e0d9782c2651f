namespace Dohyo.BackendServer.Api;

/// <summary>A request that no honest client sends: answered with this status and the endpoint's record.</summary>
internal sealed class ApiRefusal(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
