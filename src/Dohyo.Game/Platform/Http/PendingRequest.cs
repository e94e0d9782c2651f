using System.Text;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;

namespace Dohyo.Game.Platform.Http;

/// <summary>
/// A request on its way. A timed routine yields it and goes on once the answer is delivered, on the main thread
/// in a frame after the one that sent it; then <see cref="Succeeded"/>, <see cref="Status"/>, <see cref="Text"/>
/// and the rest tell what came back. When the owner's object is gone by then, nothing is delivered: the request
/// stays not done and its callbacks never run.
/// </summary>
public sealed class PendingRequest : IWaitCondition
{
    // never disposed: the transport's thread may still be setting it while the main thread delivers, and
    // without a wait handle asked for it holds nothing the collector cannot free
    private readonly ManualResetEventSlim _arrival = new(false);
    private readonly List<Action<PendingRequest>> _callbacks = [];
    private HttpOutcome? _arrived;
    private HttpOutcome? _outcome;
    private string? _text;

    internal PendingRequest(Component owner, OutgoingRequest request, long startFrame)
    {
        Owner = owner;
        Request = request;
        StartFrame = startFrame;
    }

    public Component Owner { get; }

    public OutgoingRequest Request { get; }

    /// <summary>The frame in which the request was sent; the answer comes in a later one.</summary>
    public long StartFrame { get; }

    /// <summary>True once the answer has been delivered to the game.</summary>
    public bool IsDone => _outcome is not null;

    /// <summary>True when the answer came after the owner's object was gone, so it was dropped.</summary>
    public bool IsAbandoned { get; private set; }

    /// <summary>An answer with a status below 400.</summary>
    public bool Succeeded => _outcome is { IsNetworkError: false, Status: < 400 };

    /// <summary>No HTTP answer at all (refused, unreachable, timed out, too long).</summary>
    public bool IsNetworkError => _outcome?.IsNetworkError == true;

    /// <summary>An answer with a status of 400 or above.</summary>
    public bool IsHttpError => _outcome is { IsNetworkError: false, Status: >= 400 };

    /// <summary>The answer's status code; 0 before delivery and on a network error.</summary>
    public int Status => _outcome?.Status ?? 0;

    /// <summary>The HTTP client's own error text ("HTTP/1.1 404 Not Found", "Connection refused …"); null on success.</summary>
    public string? Error => _outcome is null || Succeeded ? null : _outcome.Description;

    /// <summary>
    /// The answer body, also of an HTTP error. For an image download these are the encoded picture's bytes
    /// (PNG or JPEG), which the engine's image decoding turns into a picture.
    /// </summary>
    public byte[] Body => _outcome?.Body ?? [];

    /// <summary>The answer body as UTF-8 text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Body);

    bool IWaitCondition.IsDone => IsDone;

    internal bool HasArrived => Volatile.Read(ref _arrived) is not null;

    /// <summary>Runs <paramref name="onDone"/> on the main thread when the answer is delivered (at once if it already was).</summary>
    public PendingRequest Then(Action<PendingRequest> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (IsDone)
        {
            onDone(this);
        }
        else if (!IsAbandoned)
        {
            _callbacks.Add(onDone);
        }

        return this;
    }

    public override string ToString() => Request.ToString();

    /// <summary>From the transport's thread: the answer is here; the main thread delivers it at its next frame.</summary>
    internal void Arrive(HttpOutcome outcome)
    {
        Volatile.Write(ref _arrived, outcome);
        _arrival.Set();
    }

    internal bool WaitForArrival(TimeSpan limit) => _arrival.Wait(limit);

    internal IReadOnlyList<Action<PendingRequest>> Deliver()
    {
        _outcome = _arrived;
        var callbacks = _callbacks.ToArray();
        _callbacks.Clear();
        return callbacks;
    }

    internal void Abandon()
    {
        IsAbandoned = true;
        _callbacks.Clear();
    }
}
