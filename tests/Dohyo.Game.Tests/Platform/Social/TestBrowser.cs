using System.Net;
using System.Text.RegularExpressions;
using Dohyo.FakeProvider;

namespace Dohyo.Game.Tests.Platform.Social;

/// <summary>
/// Plays the player's browser: opens the sign-in page the game handed to its web opener, picks a test user on it
/// (posting its form, as a click would), and follows the redirect back to the game's loopback address.
/// </summary>
internal sealed partial class TestBrowser : IDisposable
{
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = true }) { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>The page the browser ended on: the game's loopback page after a redirect.</summary>
    public sealed record Page(HttpStatusCode Status, Uri Address, string Text);

    public async Task<Page> OpenAsync(Uri address)
    {
        using var answer = await _http.GetAsync(address);
        return new Page(answer.StatusCode, answer.RequestMessage!.RequestUri!, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Opens the sign-in page and chooses <paramref name="userId"/> (empty: the page's cancel) with the failure asked for.</summary>
    public async Task<Page> SignInAsync(Uri signInPage, string userId, ProviderFailure failure = ProviderFailure.None)
    {
        var page = await OpenAsync(signInPage);
        Assert.True(page.Status == HttpStatusCode.OK, $"the sign-in page answered {page.Status}: {page.Text}");
        var fields = HiddenInput().Matches(page.Text)
            .Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value)))
            .Append(new("user", userId))
            .Append(new("failure", failure.ToString()))
            .ToList();
        using var form = new FormUrlEncodedContent(fields);
        using var answer = await _http.PostAsync(new Uri(signInPage.GetLeftPart(UriPartial.Path)), form);
        return new Page(answer.StatusCode, answer.RequestMessage!.RequestUri!, await answer.Content.ReadAsStringAsync());
    }

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenInput();
}
