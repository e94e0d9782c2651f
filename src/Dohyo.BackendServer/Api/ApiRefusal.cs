namespace Dohyo.BackendServer.Api;

/// <summary>A request that no honest client sends, or one the server cannot take now: answered with this status and the endpoint's record.</summary>
internal sealed class ApiRefusal(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>Seconds after which the request may be tried again, sent as Retry-After; null sends none.</summary>
    public int? RetryAfterSeconds { get; init; }
}
