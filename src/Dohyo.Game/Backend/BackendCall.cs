using System.Collections;
using Dohyo.Engine.Core;
using Dohyo.Game.Platform;

namespace Dohyo.Game.Backend;

/// <summary>
/// One call to the backend: a read (GET, no body) or a form post (URL-encoded fields in the order given),
/// with the "Authorizations" header set to the stored text when the endpoint takes one, and, once
/// <see cref="Send"/> has run, its outcome. The call failed when the HTTP client got no answer at all or an
/// answer with a status of 400 or above; then <see cref="Error"/> holds the client's own text and the body
/// is never looked at. The caller decodes <see cref="Body"/> itself.
/// </summary>
public sealed class BackendCall
{
    /// <summary>The header that carries the session token or the recovery key.</summary>
    public const string HeaderName = "Authorizations";

    private bool _sent;

    private BackendCall(string method, string url, string? authorization, IReadOnlyList<(string Name, string Value)> form)
    {
        Method = method;
        Url = url;
        Authorization = authorization;
        Form = form;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public string Url { get; }

    /// <summary>The "Authorizations" header value exactly as stored (possibly ""), or null for an endpoint without the header.</summary>
    public string? Authorization { get; }

    /// <summary>The form fields in the order they are sent; empty for a read and for an empty form.</summary>
    public IReadOnlyList<(string Name, string Value)> Form { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP client's text for a network error or an error status; null when an answer came back.</summary>
    public string? Error { get; private set; }

    public bool Failed => Error is not null;

    /// <summary>The answer's body as text (only when the call did not fail).</summary>
    public string Body { get; private set; } = "";

    /// <summary>A read carrying the session token, which is sent even when it is "".</summary>
    public static BackendCall Get(string url, string authorization) =>
        new("GET", url, authorization ?? throw new ArgumentNullException(nameof(authorization)), []);

    /// <summary>A form post; <paramref name="authorization"/> null for an endpoint that takes no header.</summary>
    public static BackendCall Post(string url, string? authorization, params (string Name, string Value)[] form) =>
        new("POST", url, authorization, [.. form.Select(f => (f.Name, f.Value ?? ""))]);

    /// <summary>
    /// Sends the call through the game's HTTP requests and waits for its outcome without holding up a frame:
    /// yield it from a routine of the component that needs the answer (<c>yield return call.Send(this)</c>).
    /// The outcome arrives on the main thread in a later frame; when the component's object is gone by then,
    /// the routine has ended with it and the answer is not handled.
    /// </summary>
    public IEnumerator Send(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_sent)
        {
            throw new InvalidOperationException($"the call to {Url} was already sent");
        }

        _sent = true;
        var http = owner.Context.Platform().Http;
        IReadOnlyList<(string Name, string Value)> headers = Authorization is null ? [] : [(HeaderName, Authorization)];
        var request = Method == "GET" ? http.Get(owner, Url, headers) : http.PostForm(owner, Url, Form, headers);
        yield return request;

        if (request.Succeeded)
        {
            Finish(null, request.Text);
            yield break;
        }

        // the failure is logged here for every caller; the text may be shown, so it carries no header or field
        var error = request.Error is { Length: > 0 } text ? text : "no answer";
        owner.Context.Log.Warning($"backend: {request} failed: {error}");
        Finish(error, "");
    }

    /// <summary>The value of a form field as sent, or null when the form has no such field.</summary>
    public string? Field(string name)
    {
        foreach (var (key, value) in Form)
        {
            if (key == name)
            {
                return value;
            }
        }

        return null;
    }

    private void Finish(string? error, string body)
    {
        Error = error;
        Body = error is null ? body : "";
        IsDone = true;
    }
}
