using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;

namespace Dohyo.Game.Platform.Http;

/// <summary>
/// Requests over one HttpClient: no time limit of its own, no cookies, no compression and no default headers,
/// so the server sees exactly the headers the caller gave (and the ones HTTP itself needs: host, length, form type).
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private readonly HttpClient _client;

    public HttpClientTransport(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? Handler()) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// The transport of a game: with <paramref name="pinnedCertificate"/> (the SHA-256 of a certificate, in
    /// hexadecimal) an https server that presents exactly that certificate is trusted as well as any the system
    /// trusts, so a backend with a certificate of its own (one <c>dohyo serve</c> made) is reached without trusting
    /// anything else.
    /// </summary>
    public static HttpClientTransport For(string? pinnedCertificate)
    {
        if (string.IsNullOrEmpty(pinnedCertificate))
        {
            return new HttpClientTransport();
        }

        if (pinnedCertificate.Length != 64 || !pinnedCertificate.All(char.IsAsciiHexDigit))
        {
            throw new ArgumentException("a pinned certificate is its SHA-256 in 64 hexadecimal digits", nameof(pinnedCertificate));
        }

        var pin = Convert.FromHexString(pinnedCertificate);
        var handler = Handler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
            errors == SslPolicyErrors.None
            || (certificate is not null && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), pin));
        return new HttpClientTransport(handler);
    }

    private static SocketsHttpHandler Handler() => new()
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        // no trace headers either: a request carries what its caller gave and nothing else
        ActivityHeadersPropagator = null,
    };

    public async Task<HttpOutcome> SendAsync(OutgoingRequest request, CancellationToken cancellationToken)
    {
        using var message = new HttpRequestMessage(request.Method, request.Address);
        if (request.Form is { } form)
        {
            message.Content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        }

        foreach (var (name, value) in request.Headers)
        {
            // a line break would let a value start a header of its own
            if (name.Length == 0 || name.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0 || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            {
                return HttpOutcome.NetworkError($"the header '{Printable(name)}' cannot be sent: its name is empty or it holds a line break");
            }

            if (!message.Headers.TryAddWithoutValidation(name, value) && message.Content?.Headers.TryAddWithoutValidation(name, value) != true)
            {
                return HttpOutcome.NetworkError($"the header '{Printable(name)}' cannot be sent with this request");
            }
        }

        using var limit = request.TimeLimit is { } timeLimit ? new CancellationTokenSource(timeLimit) : null;
        using var linked = limit is null ? null : CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, limit.Token);
        var token = linked?.Token ?? cancellationToken;
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var body = await ReadBodyAsync(response.Content, request.MaxAnswerBytes, token).ConfigureAwait(false);
            if (body is null)
            {
                return HttpOutcome.NetworkError($"the answer is longer than {request.MaxAnswerBytes} bytes");
            }

            var statusLine = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}").TrimEnd();
            return HttpOutcome.Answer((int)response.StatusCode, statusLine, body);
        }
        catch (OperationCanceledException) when (limit?.IsCancellationRequested == true)
        {
            return HttpOutcome.NetworkError(string.Create(CultureInfo.InvariantCulture, $"no answer within {request.TimeLimit!.Value.TotalSeconds:0.###} s"));
        }
        catch (OperationCanceledException)
        {
            return HttpOutcome.NetworkError("the request was cancelled: the game is closing");
        }
        catch (HttpRequestException error)
        {
            return HttpOutcome.NetworkError(error.InnerException is { } inner and not HttpRequestException ? $"{error.Message} ({inner.Message})" : error.Message);
        }
        catch (IOException error)
        {
            return HttpOutcome.NetworkError(error.Message);
        }
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The whole body, or null when it is longer than the cap.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long? cap, CancellationToken token)
    {
        if (cap is { } max && content.Headers.ContentLength > max)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (cap is { } limit && buffer.Length + read > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static string Printable(string text) =>
        string.Concat(text.Take(40).Select(c => char.IsControl(c) ? '?' : c));
}
