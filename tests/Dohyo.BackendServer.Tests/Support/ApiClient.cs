/*
 * Wraps an HttpClient for the tests and turns each reply into an Answer. The post and get helpers
 * end in SendAsync, which adds the session header, requires JSON and checks the record's shape
 * where one is known. The account helpers build on these and assert success at each step, so a
 * broken setup fails there and not later in a test. They pass the session around as the complete
 * header value, "barear " included.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>
/// Speaks to the backend as the game does: form posts and reads, the "Authorizations" header. With a
/// <c>source</c> address (another one of 127.0.0.0/8) it connects from there, as a player elsewhere would.
/// </summary>
public sealed class ApiClient(Uri baseAddress, IPAddress? source = null) : IDisposable
{
    /// <summary>
    /// Shared by all instances and raised with Interlocked, because tests running in parallel draw
    /// addresses from it.
    /// </summary>
    private static int _next;

    private readonly HttpClient _http = new(Handler(source)) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };

    public Uri BaseAddress => baseAddress;

    public HttpClient Http => _http;

    /// <summary>An e-mail address no other test uses.</summary>
    public static string NewEmail(string who = "player") =>
        $"{who}{Interlocked.Increment(ref _next)}.{Guid.NewGuid().ToString("N")[..8]}@example.com";

    /// <summary>
    /// Without fields the body is empty and carries no content type, which differs from an empty
    /// form.
    /// </summary>
    public Task<Answer> PostAsync(string endpoint, string? header = null, params (string Key, string Value)[] fields) =>
        SendAsync(endpoint, HttpMethod.Post, header, fields.Length == 0 ? new ByteArrayContent([]) : new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));

    public Task<Answer> GetAsync(string endpoint, string? header = null) => SendAsync(endpoint, HttpMethod.Get, header, null);

    public async Task<Answer> SendAsync(string endpoint, HttpMethod method, string? header, HttpContent? content, Action<HttpRequestMessage>? adjust = null)
    {
        using var request = new HttpRequestMessage(method, endpoint) { Content = content };
        if (header is not null)
        {
            // Skips header validation, so tests can send malformed session values as they are.
            request.Headers.TryAddWithoutValidation("Authorizations", header);
        }

        // Runs last, so a test can change or remove anything set above, including the session
        // header.
        adjust?.Invoke(request);
        var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // Checked before parsing, so that an HTML or plain text error page shows up in the failure
        // message instead of as a parse error.
        Assert.True(response.Content.Headers.ContentType?.MediaType == "application/json", $"{endpoint}: not JSON ({(int)response.StatusCode}): {body}");
        // Clone detaches the element from its document, so the Answer can keep it independently.
        var json = JsonDocument.Parse(body).RootElement.Clone();
        // Endpoints without a registered shape skip this check and only have to return JSON.
        if (RecordShapes.Endpoints.ContainsKey(endpoint))
        {
            RecordShapes.Check(endpoint, json);
        }

        return new Answer(response.StatusCode, json, response);
    }

    public async Task SignUpAsync(string email, string password = "password1", string name = "Player")
    {
        (await PostAsync("api/signup", null, ("full_name", name), ("email", email), ("password", password))).Ok();
    }

    /// <summary>Logs in and answers the session header, "barear " + token.</summary>
    public async Task<string> LoginAsync(string email, string password = "password1")
    {
        var answer = (await PostAsync("api/userlogin", null, ("username", email), ("password", password))).Ok();
        return "barear " + answer.Text("token");
    }

    /// <summary>A new account, logged in: (e-mail, session header).</summary>
    public async Task<(string Email, string Session)> NewPlayerAsync(string name = "Player", string password = "password1")
    {
        var email = NewEmail();
        await SignUpAsync(email, password, name);
        return (email, await LoginAsync(email, password));
    }

    /// <summary>A new logged-in player with that many won and lost matches reported; gives the session header.</summary>
    public async Task<string> PlayerWithRecordAsync(string name, int wins, int losses)
    {
        var (_, session) = await NewPlayerAsync(name);
        // Wins are reported first, then losses: 2 wins and 1 loss send "1", "1", "2". With both
        // counts at zero nothing is posted.
        for (var i = 0; i < wins + losses; i++)
        {
            (await PostAsync("api/update-match-winning", session, ("UserTokenKey", session), ("is_win", i < wins ? "1" : "2"), ("coin", "50"))).Ok();
        }

        return session;
    }

    public Task<Answer> DetailsAsync(string session) => GetAsync("api/userdetails", session);

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Without a source address the callback stays null and the handler connects in its usual way.
    /// </summary>
    private static SocketsHttpHandler Handler(IPAddress? source) => new()
    {
        ConnectCallback = source is null ? null : async (context, cancellationToken) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Port 0 lets the system choose a free local port, so several connections can come
                // from the same address.
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                // The stream owns the socket from here on and closes it when the handler disposes
                // the stream.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream has taken over the socket if binding or connecting failed, so it is
                // released here before the error goes on to the caller.
                socket.Dispose();
                throw;
            }
        },
    };

    /// <summary>
    /// Gives a new instance on each read, as the header value is mutable and must not be shared
    /// between requests.
    /// </summary>
    internal static MediaTypeHeaderValue Form => new("application/x-www-form-urlencoded");
}
