using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// Where the browser comes back after a sign-in: a listener on 127.0.0.1 at a free port, for one answer.
/// The first GET of "/" is handed to the sign-in (whatever its query holds) and every later one is told the
/// sign-in has ended; other paths and methods are refused without ending anything. It talks plain HTTP/1.1,
/// one request per connection, and never waits long for a slow or silent connection.
/// </summary>
internal sealed class LoopbackRedirect : IDisposable
{
    private const int MaxRequestBytes = 16 * 1024;
    private static readonly TimeSpan _readLimit = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private int _taken;
    private int _disposed;

    private LoopbackRedirect(TcpListener listener)
    {
        _listener = listener;
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        RedirectUri = new Uri(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}/"));
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public Uri RedirectUri { get; }

    /// <summary>Starts listening; fails with a SocketException when no port can be had.</summary>
    public static LoopbackRedirect Start()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return new LoopbackRedirect(listener);
    }

    /// <summary>Accepts connections until disposed; the first GET of "/" goes to <paramref name="onRedirect"/>, whose page the browser gets.</summary>
    public void Listen(Func<RedirectQuery, Task<LoopbackPage>> onRedirect) => _ = AcceptAsync(onRedirect);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        // not disposed: connections still being served link their reads to it
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync(Func<RedirectQuery, Task<LoopbackPage>> onRedirect)
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                return;
            }

            _ = ServeAsync(client, onRedirect, token);
        }
    }

    private async Task ServeAsync(TcpClient client, Func<RedirectQuery, Task<LoopbackPage>> onRedirect, CancellationToken stop)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? head;
                using (var reading = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    reading.CancelAfter(_readLimit);
                    head = await ReadHeadAsync(stream, reading.Token).ConfigureAwait(false);
                }

                var page = head is null ? new LoopbackPage(400, "Bad request", "That was not a request this page understands.") : await AnswerAsync(head, onRedirect).ConfigureAwait(false);
                await WriteAsync(stream, page).ConfigureAwait(false);
            }
            catch (Exception error) when (error is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the browser went away or the sign-in ended while it talked: nothing to answer
            }
        }
    }

    private async Task<LoopbackPage> AnswerAsync(string head, Func<RedirectQuery, Task<LoopbackPage>> onRedirect)
    {
        var line = head[..Math.Max(0, head.IndexOf("\r\n", StringComparison.Ordinal))].Split(' ');
        if (line.Length != 3 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !line[1].StartsWith('/'))
        {
            return new LoopbackPage(400, "Bad request", "That was not a request this page understands.");
        }

        if (line[0] != "GET")
        {
            return new LoopbackPage(405, "Not allowed", "Only the browser's return is taken here.");
        }

        var target = line[1];
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        if (path != "/")
        {
            return LoopbackPage.NotFound;
        }

        if (Interlocked.Exchange(ref _taken, 1) != 0)
        {
            return LoopbackPage.Ended;
        }

        return await onRedirect(RedirectQuery.Parse(query < 0 ? "" : target[(query + 1)..])).ConfigureAwait(false);
    }

    /// <summary>The request line and headers, or null when they are longer than the cap or the connection ends first.</summary>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                return null;
            }

            length += read;
            var end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                return Encoding.Latin1.GetString(buffer, 0, end + 2);
            }
        }

        return null;
    }

    private static async Task WriteAsync(NetworkStream stream, LoopbackPage page)
    {
        var body = Encoding.UTF8.GetBytes(page.Html);
        var reason = page.Status switch
        {
            200 => "OK",
            400 => "Bad Request",
            404 => "Not Found",
            405 => "Method Not Allowed",
            _ => "Gone",
        };
        var head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {page.Status} {reason}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nReferrer-Policy: no-referrer\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head)).ConfigureAwait(false);
        await stream.WriteAsync(body).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }
}
