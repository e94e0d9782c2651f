namespace Dohyo.Game.Platform.Http;

/// <summary>
/// Sends requests for <see cref="HttpRequests"/>. The game's own goes over HttpClient; a test may put in its own.
/// Called on the main thread; the task may complete on any thread and should report failures as outcomes.
/// </summary>
public interface IHttpTransport : IDisposable
{
    Task<HttpOutcome> SendAsync(OutgoingRequest request, CancellationToken cancellationToken);
}
