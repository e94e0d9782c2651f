/*
 * Pairs an HTTP status with the text of a small self-contained HTML page; LoopbackRedirect sends
 * the status in its response line and Html as the body.
 */
using System.Net;

namespace Dohyo.Game.Platform.Social;

/// <summary>The page the browser shows when it comes back to the game: a status and a line for the player.</summary>
internal sealed record LoopbackPage(int Status, string Title, string Message)
{
    public static LoopbackPage SignedIn { get; } = new(200, "Signed in", "You are signed in. Close this window and go back to Dohyo.");

    /// <summary>
    /// LoopbackRedirect.WriteAsync has no case for 410 and words it through its default, "Gone"; a
    /// new status needs its own case there.
    /// </summary>
    public static LoopbackPage Ended { get; } = new(410, "Sign-in ended", "This sign-in has already ended. Go back to Dohyo and start it again.");

    public static LoopbackPage NotFound { get; } = new(404, "Not found", "Nothing is here.");

    /// <summary>
    /// The message lands in mid-sentence and a full stop follows it, so pass it without one.
    /// </summary>
    public static LoopbackPage Failed(string message) => new(400, "Sign-in failed", $"The sign-in did not work: {message}. Go back to Dohyo and try again.");

    /// <summary>
    /// Built anew on each read; title and message are encoded so that markup in them shows as text.
    /// </summary>
    public string Html =>
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Dohyo: " + WebUtility.HtmlEncode(Title) + "</title>" +
        "<style>body{font-family:sans-serif;background:#1d1a17;color:#f3ead9;display:flex;align-items:center;justify-content:center;height:90vh}" +
        "main{max-width:32em;padding:2em;border-radius:12px;background:#2c2621}h1{margin-top:0;color:#e9b44c}</style></head>" +
        "<body><main><h1>" + WebUtility.HtmlEncode(Title) + "</h1><p>" + WebUtility.HtmlEncode(Message) + "</p></main></body></html>";
}
