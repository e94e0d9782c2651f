/*
 * Serves the pages on which a test user is picked to sign in, and sends the browser back to the
 * client with a code or an error. A GET checks the request and shows the page, with the request's
 * parameters in hidden fields. The POST of that page checks those fields again, since nothing is
 * kept between the two requests. A successful choice puts an entry in the shared _codes dictionary
 * before the redirect, so the code is known by the time the client can exchange it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Dohyo.FakeProvider;

/// <summary>The sign-in pages of both providers: a list of test users to pick, and the redirect back to the game.</summary>
public sealed partial class FakeSocialProvider
{
    /// <summary>
    /// Request parameters that must survive from the GET to the POST. Both handlers build a
    /// dictionary with each of these names as a key, null when the parameter is absent, so code
    /// that indexes it by a name missing here throws.
    /// </summary>
    private static readonly string[] _carried = ["client_id", "redirect_uri", "response_type", "scope", "state", "nonce", "code_challenge", "code_challenge_method"];

    private void Map(WebApplication app)
    {
        app.MapGet("/", Index);
        // These lambdas return a plain Task, so the framework writes no result for them; the
        // handlers call ExecuteAsync themselves.
        app.MapGet("/google/authorize", context => SignInPageAsync(context, Google));
        app.MapPost("/google/authorize", context => ChooseAsync(context, Google));
        app.MapGet("/facebook/dialog/oauth", context => SignInPageAsync(context, Facebook));
        app.MapPost("/facebook/dialog/oauth", context => ChooseAsync(context, Facebook));
        MapGoogle(app);
        MapFacebook(app);
        MapPictures(app);
    }

    private const string Google = "google";
    private const string Facebook = "facebook";

    private string ClientIdOf(string provider) => provider == Google ? GoogleClientId : FacebookAppId;

    /// <summary>
    /// Built anew on each request, because SettingsText uses Root, which gets its real port only
    /// once the server has started.
    /// </summary>
    private IResult Index() => Html(200, "Dohyo's fake social login",
        "<p>A stand-in for both social login providers, on this machine only. Point the game and the backend at it:</p><pre>"
        + WebUtility.HtmlEncode(SettingsText()) + "</pre><p>Test users:</p><ul>"
        + string.Concat(Users.Select(u => $"<li>{WebUtility.HtmlEncode(u.Name)}, id {u.Id}, {WebUtility.HtmlEncode(u.Email ?? "no e-mail address")}</li>"))
        + "</ul>");

    private async Task SignInPageAsync(HttpContext context, string provider)
    {
        var fields = _carried.ToDictionary(f => f, f => (string?)context.Request.Query[f].FirstOrDefault(), StringComparer.Ordinal);
        if (Refusal(provider, fields) is { } refused)
        {
            await refused.ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        // Absent parameters get no hidden field, so the POST reads them as null again instead of
        // as blank text.
        var hidden = string.Concat(fields.Where(f => f.Value is not null)
            .Select(f => $"<input type=\"hidden\" name=\"{f.Key}\" value=\"{WebUtility.HtmlEncode(f.Value)}\">"));
        var buttons = string.Concat(Users.Select(u =>
            $"<button type=\"submit\" name=\"user\" value=\"{WebUtility.HtmlEncode(u.Id)}\"><b>{WebUtility.HtmlEncode(u.Name)}</b><br><small>{WebUtility.HtmlEncode(u.Email ?? "no e-mail address")}</small></button>"));
        // The provider-wide Failure is preselected, so submitting without touching the list keeps
        // it.
        var failures = string.Concat(Enum.GetValues<ProviderFailure>().Select(f =>
            $"<option value=\"{f}\"{(f == Failure ? " selected" : "")}>{f}</option>"));
        var title = provider == Google ? "Sign in with Google (fake)" : "Log in with Facebook (fake)";
        var body = $"<p>Dohyo asks for: {WebUtility.HtmlEncode(fields["scope"] ?? "")}</p><form method=\"post\">{hidden}{buttons}"
            + $"<p><label>What should go wrong: <select name=\"failure\">{failures}</select></label></p>"
            + "<p><button type=\"submit\" name=\"user\" value=\"\">Cancel</button></p></form>";
        await Html(200, title, body).ExecuteAsync(context).ConfigureAwait(false);
    }

    private async Task ChooseAsync(HttpContext context, string provider)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var fields = _carried.ToDictionary(f => f, f => (string?)form[f].FirstOrDefault(), StringComparer.Ordinal);
        if (Refusal(provider, fields) is { } refused)
        {
            await refused.ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        var redirect = fields["redirect_uri"]!;
        var state = fields["state"];
        // A missing or unreadable choice falls back to the provider-wide Failure.
        var failure = Enum.TryParse<ProviderFailure>(form["failure"].FirstOrDefault(), out var chosen) ? chosen : Failure;
        var user = FindUser(form["user"].FirstOrDefault());
        // An unknown or missing user id counts as a denial, and AccessDenied wins even when a user
        // was picked. No code is issued on this path.
        if (user is null || failure == ProviderFailure.AccessDenied)
        {
            await Back(redirect, ("error", "access_denied"), ("error_description", "The user denied the request."), ("state", state)).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        if (failure == ProviderFailure.ErrorAnswer)
        {
            await Back(redirect, ("error", "server_error"), ("error_description", "The provider could not sign you in."), ("state", state)).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        var code = NewSecret("code-");
        // The chosen failure is stored with the code, so it stays tied to this sign-in. The
        // challenge can't be null here, because Refusal has turned such requests away.
        _codes[code] = new IssuedCode(provider, ClientIdOf(provider), redirect, fields["code_challenge"]!, fields["nonce"], user, fields["scope"] ?? "",
            failure, Now + _codeLifetime);
        // Only two failures alter this redirect; the others leave with the right code and state.
        // WrongState sends "not-" plus 8 random bytes, which make 11 Base64Url characters, 15 in
        // all. NoCode leaves the stored code unsent.
        var result = failure switch
        {
            ProviderFailure.WrongState => Back(redirect, ("code", code), ("state", "not-" + Base64Url(RandomNumberGenerator.GetBytes(8)))),
            ProviderFailure.NoCode => Back(redirect, ("state", state)),
            _ => Back(redirect, ("code", code), ("state", state)),
        };
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>What a real provider does with a request it will not serve: a page of its own for a bad client or redirect, the redirect's error otherwise.</summary>
    private IResult? Refusal(string provider, Dictionary<string, string?> fields)
    {
        // Client and redirect are checked first and answered with a page, because errors may go to
        // the redirect address only after it has passed.
        if (fields["client_id"] != ClientIdOf(provider))
        {
            return Html(400, "Unknown app", "This app is not registered here.");
        }

        var redirect = fields["redirect_uri"];
        if (!IsLoopbackRedirect(redirect))
        {
            return Html(400, "Redirect not allowed", "The redirect address must be http://127.0.0.1:PORT/ on this machine.");
        }

        if (fields["response_type"] != "code")
        {
            return Back(redirect!, ("error", "unsupported_response_type"), ("error_description", "Only the code flow is served."), ("state", fields["state"]));
        }

        if (string.IsNullOrEmpty(fields["code_challenge"]) || fields["code_challenge_method"] != "S256")
        {
            return Back(redirect!, ("error", "invalid_request"), ("error_description", "PKCE with S256 is required."), ("state", fields["state"]));
        }

        // Null tells the caller to go on; the redirect and the challenge are then known to be
        // present.
        return null;
    }

    /// <summary>
    /// Adding "?" directly works because IsLoopbackRedirect admits no address with a query. Null
    /// values are dropped: code "a" and state "x y" give "?code=a&amp;state=x%20y", while a null
    /// state gives "?code=a".
    /// </summary>
    private static IResult Back(string redirect, params (string Name, string? Value)[] parameters) =>
        Results.Redirect(redirect + "?" + string.Join('&', parameters.Where(p => p.Value is not null).Select(p => p.Name + "=" + Uri.EscapeDataString(p.Value!))));

    /// <summary>
    /// The title is encoded here, but the body is inserted as it stands, so callers must encode
    /// text before placing it in their markup.
    /// </summary>
    private static IResult Html(int status, string title, string body) => Results.Content(
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>" + WebUtility.HtmlEncode(title) + "</title>"
        + "<style>body{font-family:sans-serif;max-width:40em;margin:2em auto}button{display:block;width:100%;margin:.4em 0;padding:.6em;text-align:left}</style>"
        + "</head><body><h1>" + WebUtility.HtmlEncode(title) + "</h1>" + body + "</body></html>",
        "text/html", Encoding.UTF8, status);
}
