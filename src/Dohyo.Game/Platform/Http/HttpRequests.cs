using System.Diagnostics;
using System.Globalization;
using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform.Http;

/// <summary>
/// The game's HTTP requests: reads (GET), URL-encoded form posts and image downloads. Each request belongs to
/// the component that needs the answer and is delivered on the main thread at the start of a frame after the one
/// that sent it, when the owner's object is still there. Failure is a network error (no answer) or a status of
/// 400 or above; nothing is retried, queued or timed out unless the caller sets a time limit. A request is never
/// cancelled once sent, so a post whose sender leaves the scene still reaches the server.
/// Headless, <see cref="WaitForAnswers"/> holds the manual clock until every request in flight has its answer.
/// </summary>
public sealed class HttpRequests : IDisposable
{
    /// <summary>Images larger than this are refused: a picture address may point anywhere.</summary>
    public const long MaxImageBytes = 16 * 1024 * 1024;

    private readonly GameContext _context;
    private readonly List<PendingRequest> _inFlight = [];
    private readonly CancellationTokenSource _closing = new();
    private IHttpTransport? _transport;
    private bool _disposed;

    internal HttpRequests(GameContext context)
    {
        _context = context;
    }

    /// <summary>
    /// What sends the requests; HttpClient unless a host or test puts in another (it trusts the backend certificate
    /// the settings pin, if they pin one). Set it before the first request.
    /// </summary>
    public IHttpTransport Transport
    {
        get => _transport ??= HttpClientTransport.For(_context.Platform().Settings.BackendCertificate);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(_transport, value))
            {
                _transport?.Dispose();
            }

            _transport = value;
        }
    }

    /// <summary>Requests sent whose answer has not been delivered (or dropped) yet.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>Requests sent and not yet delivered, oldest first.</summary>
    public IReadOnlyList<PendingRequest> InFlight => _inFlight;

    /// <summary>A read: GET of the address with no body.</summary>
    public PendingRequest Get(Component owner, string address, IReadOnlyList<(string Name, string Value)>? headers = null, TimeSpan? timeLimit = null) =>
        Send(owner, HttpMethod.Get, address, r => r with { Headers = headers ?? [], TimeLimit = timeLimit });

    /// <summary>A form post: POST of the fields, in order, URL-encoded ("application/x-www-form-urlencoded"); no fields posts an empty body.</summary>
    public PendingRequest PostForm(Component owner, string address, IReadOnlyList<(string Name, string Value)> form,
        IReadOnlyList<(string Name, string Value)>? headers = null, TimeSpan? timeLimit = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Send(owner, HttpMethod.Post, address, r => r with { Form = form, Headers = headers ?? [], TimeLimit = timeLimit });
    }

    /// <summary>
    /// An image download: a GET whose answer body holds the encoded picture (PNG or JPEG), at most
    /// <see cref="MaxImageBytes"/>; <see cref="PendingRequest.Body"/> goes to the engine's image decoding.
    /// </summary>
    public PendingRequest GetImage(Component owner, string address, TimeSpan? timeLimit = null) =>
        Send(owner, HttpMethod.Get, address, r => r with { TimeLimit = timeLimit, MaxAnswerBytes = MaxImageBytes });

    /// <summary>Sends a request built by the caller.</summary>
    public PendingRequest Send(Component owner, OutgoingRequest request)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var pending = new PendingRequest(owner, request, _context.Time.FrameCount);
        _inFlight.Add(pending);
        _ = CompleteAsync(pending);
        return pending;
    }

    /// <summary>
    /// Blocks in real time until every request in flight has its answer, at most <paramref name="limit"/> in all;
    /// then fails naming the request still waiting. The headless driver calls it before each frame.
    /// </summary>
    public void WaitForAnswers(TimeSpan limit)
    {
        if (_inFlight.Count == 0)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        foreach (var pending in _inFlight.ToArray())
        {
            if (pending.HasArrived)
            {
                continue;
            }

            var left = limit - Stopwatch.GetElapsedTime(started);
            if (left < TimeSpan.Zero || !pending.WaitForArrival(left))
            {
                throw new TimeoutException(string.Create(CultureInfo.InvariantCulture,
                    $"the request {pending} of '{pending.Owner.SceneObject.Name}' had no answer within {limit.TotalSeconds:0.###} s of real time"));
            }
        }
    }

    /// <summary>Delivers every answer that has arrived for a request sent before this frame.</summary>
    internal void Deliver()
    {
        if (_inFlight.Count == 0)
        {
            return;
        }

        // a frame with requests out but no answer due allocates nothing
        var frame = _context.Time.FrameCount;
        List<PendingRequest>? due = null;
        foreach (var pending in _inFlight)
        {
            if (pending.HasArrived && pending.StartFrame < frame)
            {
                (due ??= []).Add(pending);
            }
        }

        if (due is null)
        {
            return;
        }

        _inFlight.RemoveAll(due.Contains);
        foreach (var pending in due)
        {
            var owner = pending.Owner;
            if (owner.IsMissing())
            {
                pending.Abandon();
                continue;
            }

            foreach (var callback in pending.Deliver())
            {
                try
                {
                    callback(pending);
                }
                catch (Exception error)
                {
                    _context.Log.Error($"the answer handler of {pending} failed: {error}");
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _closing.Cancel();
        _transport?.Dispose();
        _closing.Dispose();
    }

    private PendingRequest Send(Component owner, HttpMethod method, string address, Func<OutgoingRequest, OutgoingRequest> shape)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return Send(owner, shape(new OutgoingRequest(method, uri)));
        }

        // the address is not one HTTP can reach: the request fails like one that found no server
        _context.Log.Warning($"http: '{Shorten(address)}' is not an absolute http or https address; the request fails");
        var pending = new PendingRequest(owner, shape(new OutgoingRequest(method, new Uri("http://invalid.invalid/"))), _context.Time.FrameCount);
        _inFlight.Add(pending);
        pending.Arrive(HttpOutcome.NetworkError($"'{Shorten(address)}' is not an absolute http or https address"));
        return pending;
    }

    private async Task CompleteAsync(PendingRequest pending)
    {
        HttpOutcome outcome;
        try
        {
            outcome = await Transport.SendAsync(pending.Request, _closing.Token).ConfigureAwait(false);
        }
        catch (Exception error)
        {
            outcome = HttpOutcome.NetworkError(error.Message);
        }

        pending.Arrive(outcome);
    }

    /// <summary>The address up to its query (which may carry a token), at most 80 characters.</summary>
    private static string Shorten(string? text)
    {
        var shown = text ?? "";
        var query = shown.IndexOfAny(['?', '#']);
        if (query >= 0)
        {
            shown = shown[..query];
        }

        return shown.Length <= 80 ? shown : shown[..80] + "…";
    }
}
