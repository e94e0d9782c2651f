using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>How a hand-made request ends after its bytes are written.</summary>
public enum RawEnd
{
    /// <summary>The connection stays open and the client reads one whole answer.</summary>
    Open,

    /// <summary>The client stops sending (half-close); the server takes that as the client going away.</summary>
    HalfClose,

    /// <summary>The client drops the connection with a reset; nobody reads an answer.</summary>
    Reset,
}

/// <summary>A status and the JSON record of an answer read off a socket.</summary>
public sealed record RawAnswer(int Status, JsonElement Json)
{
    public bool Success => Json.GetProperty("success").GetBoolean();

    public string Msg => Json.GetProperty("msg").GetString()!;
}

/// <summary>Writes HTTP/1.1 requests byte by byte over a loopback socket, for bodies that no HTTP client sends: cut short, lying about their length.</summary>
public static class RawHttp
{
    /// <summary>
    /// Sends the head and body as given, awaits <paramref name="beforeEnd"/>, ends as told and answers the server's reply,
    /// or null when the connection ended without one (always with <see cref="RawEnd.Reset"/>).
    /// </summary>
    public static async Task<RawAnswer?> SendAsync(Uri server, string head, byte[] body, RawEnd end, Func<Task>? beforeEnd = null)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await socket.ConnectAsync(server.Host, server.Port, timeout.Token);
        await socket.SendAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n"), SocketFlags.None, timeout.Token);
        await socket.SendAsync(body, SocketFlags.None, timeout.Token);
        if (beforeEnd is not null)
        {
            await beforeEnd();
        }

        if (end == RawEnd.Reset)
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
            return null;
        }

        if (end == RawEnd.HalfClose)
        {
            socket.Shutdown(SocketShutdown.Send);
        }

        var received = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        try
        {
            while (!Complete(received.ToArray()) && (read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
            {
                received.Write(buffer, 0, read);
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // The server may drop a connection whose request it could not finish reading.
        }

        return received.Length == 0 ? null : Parse(received.ToArray());
    }

    /// <summary>A request head for a POST to <paramref name="path"/> with the given extra header lines, ending in the blank line.</summary>
    public static string Head(Uri server, string path, params string[] headers) =>
        $"POST {path} HTTP/1.1\nHost: {server.Authority}\n{string.Concat(headers.Select(h => h + "\n"))}";

    /// <summary>True once the bytes hold a head and the whole body it announces.</summary>
    private static bool Complete(byte[] bytes)
    {
        var split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        if (split < 0)
        {
            return false;
        }

        var head = Encoding.ASCII.GetString(bytes, 0, split).Split("\r\n");
        var body = bytes.Length - split - 4;
        var length = head.FirstOrDefault(h => h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (length is not null)
        {
            return body >= int.Parse(length["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }

        return bytes.AsSpan(split + 4).EndsWith("\r\n0\r\n\r\n"u8) || bytes.AsSpan(split + 4).SequenceEqual("0\r\n\r\n"u8);
    }

    private static RawAnswer Parse(byte[] bytes)
    {
        var split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        Assert.True(split > 0, $"no complete answer head: {Encoding.UTF8.GetString(bytes)}");
        var head = Encoding.ASCII.GetString(bytes, 0, split).Split("\r\n");
        var status = int.Parse(head[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var body = bytes.AsSpan(split + 4).ToArray();
        if (head.Any(h => h.Equals("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)))
        {
            body = Dechunk(body);
        }

        Assert.True(head.Any(h => h.StartsWith("Content-Type: application/json", StringComparison.OrdinalIgnoreCase)),
            $"not JSON: {Encoding.UTF8.GetString(bytes)}");
        return new RawAnswer(status, JsonDocument.Parse(body).RootElement.Clone());
    }

    /// <summary>The chunks' data; a server that drops the connection after answering may leave out the closing chunk.</summary>
    private static byte[] Dechunk(byte[] body)
    {
        var plain = new MemoryStream();
        var at = 0;
        while (true)
        {
            var end = body.AsSpan(at).IndexOf("\r\n"u8);
            if (end < 0)
            {
                return plain.ToArray();
            }

            var line = at + end;
            var size = Convert.ToInt32(Encoding.ASCII.GetString(body, at, line - at), 16);
            if (size == 0 || line + 2 + size > body.Length)
            {
                return plain.ToArray();
            }

            plain.Write(body, line + 2, size);
            at = line + 2 + size + 2;
        }
    }
}
