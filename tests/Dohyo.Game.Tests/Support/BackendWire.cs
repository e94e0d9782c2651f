using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dohyo.Game.Platform.Http;

namespace Dohyo.Game.Tests.Support;

/// <summary>
/// The game's HTTP transport in an accounts test: it keeps every request the game sends, exactly as the game
/// built it, with the answer it got, and passes it to the real backend over HTTP, unless the test's
/// <see cref="Script"/> answers it itself, for the answers no real backend gives (a body that is not a
/// record, a field of the wrong type, a server error).
/// </summary>
internal sealed class BackendWire : IHttpTransport
{
    private readonly HttpClientTransport _http = new();
    private readonly ConcurrentQueue<(OutgoingRequest Request, Task<HttpOutcome> Answer)> _exchanges = new();

    /// <summary>An answer for a request, or null to let the backend answer it.</summary>
    public Func<OutgoingRequest, HttpOutcome?> Script { get; set; } = _ => null;

    /// <summary>Every request sent so far, in the order the game sent them.</summary>
    public IReadOnlyList<OutgoingRequest> Sent => [.. _exchanges.Select(e => e.Request)];

    public OutgoingRequest Last => Sent is [.., var last] ? last : throw new InvalidOperationException("no request was sent");

    /// <summary>The requests sent to one endpoint ("api/userlogin").</summary>
    public IReadOnlyList<OutgoingRequest> To(string endpoint) => [.. Sent.Where(r => Endpoint(r) == endpoint)];

    public void Clear() => _exchanges.Clear();

    /// <summary>Whether a request has its answer (a game on the system clock may take frames to get it).</summary>
    public bool Answered(OutgoingRequest request) => _exchanges.Single(e => ReferenceEquals(e.Request, request)).Answer.IsCompleted;

    /// <summary>What the transport reported for a request (a headless game has it before its next frame).</summary>
    public HttpOutcome OutcomeOf(OutgoingRequest request)
    {
        var answer = _exchanges.Single(e => ReferenceEquals(e.Request, request)).Answer;
        Assert.True(answer.IsCompleted, $"{request} has no answer yet");
        return answer.Result;
    }

    /// <summary>The <c>msg</c> of the answer a request got (a headless game has it before its next frame).</summary>
    public string MessageOf(OutgoingRequest request)
    {
        using var json = JsonDocument.Parse(OutcomeOf(request).Body);
        return json.RootElement.GetProperty("msg").GetString()!;
    }

    /// <summary>The endpoint path of a request: what follows the base address's "v1/".</summary>
    public static string Endpoint(OutgoingRequest request)
    {
        var path = request.Address.AbsolutePath;
        var at = path.IndexOf("/v1/", StringComparison.Ordinal);
        return at < 0 ? path : path[(at + 4)..];
    }

    /// <summary>An answer with that status and body text.</summary>
    public static HttpOutcome Answer(string body, int status = 200) =>
        HttpOutcome.Answer(status, string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status}"), Encoding.UTF8.GetBytes(body));

    public Task<HttpOutcome> SendAsync(OutgoingRequest request, CancellationToken cancellationToken)
    {
        var answer = Script(request) is { } scripted ? Task.FromResult(scripted) : _http.SendAsync(request, cancellationToken);
        _exchanges.Enqueue((request, answer));
        return answer;
    }

    public void Dispose() => _http.Dispose();
}
