/*
 * Accepts connections in a background loop that the constructor starts, and serves each one on its
 * own task, so an answer held by its gate does not delay the others. ServeAsync reads a request
 * with ReadAsync, queues it for Received, then looks up and writes the answer and closes the
 * connection. Test code and server tasks share the answer table and the queue, both concurrent
 * collections. Dispose cancels the token that ends the loop and the pending gates.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dohyo.Game.Tests.Platform.Http;

/// <summary>
/// A bare HTTP/1.1 server on a free loopback port that keeps every request exactly as it arrived (request line,
/// each header line, body) and answers by path. One request per connection.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Reply> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        // The listener was made with port 0, so the real port is known only once it has started.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    public string Address(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<ReceivedRequest> Received => [.. _received];

    /// <summary>How to answer a path: status, body, and optionally a gate the answer waits for.</summary>
    public void Answer(string path, int status, string body, Task? gate = null, bool withoutLength = false) =>
        Answer(path, status, Encoding.UTF8.GetBytes(body), gate, withoutLength);

    /// <summary>
    /// Setting a path again replaces its answer. The key is the request target as sent, so a query
    /// string is part of it.
    /// </summary>
    public void Answer(string path, int status, byte[] body, Task? gate = null, bool withoutLength = false) =>
        _answers[path] = new Reply(status, body, gate, withoutLength);

    public void Dispose()
    {
        // Cancelling ends a pending accept or gate wait with an exception that the loops catch and
        // treat as a normal end.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadAsync(stream);
                if (request is null)
                {
                    return;
                }

                // Queued before the gate is awaited, so a request shows up in Received even while
                // its answer is held back or never sent.
                _received.Enqueue(request);
                var answer = _answers.GetValueOrDefault(request.Path) ?? new Reply(200, "{}"u8.ToArray(), null, false);
                if (answer.Gate is { } gate)
                {
                    await gate.WaitAsync(_stop.Token);
                }

                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {Reason(answer.Status)}\r\n");
                head.Append("Content-Type: application/json\r\n");
                // Without the length, the client can tell the end of the body only by the
                // connection closing.
                if (!answer.WithoutLength)
                {
                    head.Append($"Content-Length: {answer.Body.Length}\r\n");
                }

                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(answer.Body, _stop.Token);
            }
            catch (Exception error) when (error is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // the client went away, or the server is stopping
            }
        }
    }

    private static async Task<ReceivedRequest?> ReadAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // The head ends at the first CR LF CR LF. Reading one byte at a time stops exactly there,
        // so no byte of the body is taken along.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            // Zero bytes mean the client closed before its head was complete; such a request is
            // not recorded.
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.UTF8.GetString([.. buffer]).Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new List<(string Name, string Value)>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers.Add((line[..colon], line[(colon + 1)..].Trim()));
        }

        // With no Content-Length header the result is 0 and the body is empty.
        var length = headers.Where(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // A read may return only part of the body, so it repeats until the length is reached.
            // If the client closes early, what arrived is kept.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return new ReceivedRequest(parts[0], parts[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    private sealed record Reply(int Status, byte[] Body, Task? Gate, bool WithoutLength);
}
