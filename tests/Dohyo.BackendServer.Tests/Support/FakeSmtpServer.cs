/*
 * Listens on a free loopback port from construction on and keeps the text of the mails it is sent.
 * AcceptAsync takes connections in the background and gives each its own ServeAsync, which answers
 * the SMTP commands line by line and puts finished mails into Messages. One cancellation token
 * ends both the accepting and the reading when the server is disposed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>Just enough of an SMTP server on loopback to take mails from MailKit without encryption.</summary>
public sealed class FakeSmtpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public FakeSmtpServer()
    {
        // Must come before AcceptAsync, which needs a listening socket, and before Port is read,
        // since port 0 is resolved only at the start.
        _listener.Start();
        _loop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The DATA part of every mail received.</summary>
    public ConcurrentQueue<string> Messages { get; } = new();

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so the loop can accept the next client while this conversation is
                // still going on.
                _ = ServeAsync(client);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        await using var stream = client.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 fake ESMTP");
        // A null line means that the client closed the connection, which ends the conversation
        // just as QUIT does.
        while (await reader.ReadLineAsync(_stop.Token) is { } line)
        {
            var verb = line.Split(' ')[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO" or "HELO":
                    // Offers no extensions, so the client is told of neither STARTTLS nor AUTH.
                    await writer.WriteLineAsync("250 fake");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go on");
                    var data = new StringBuilder();
                    // A line with a single dot ends the mail and is not stored; the lines until
                    // then are content, even if they look like commands.
                    while (await reader.ReadLineAsync(_stop.Token) is { } part && part != ".")
                    {
                        data.AppendLine(part);
                    }

                    // Queued before the reply, so a test whose send has completed finds the mail
                    // in Messages.
                    Messages.Enqueue(data.ToString());
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    // Accepts whatever else arrives, MAIL FROM and RCPT TO included, without
                    // checking addresses or order.
                    await writer.WriteLineAsync("250 ok");
                    break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled first, so the waiting accept ends with the exception that AcceptAsync expects;
        // the loop is then awaited before its token source is disposed.
        await _stop.CancelAsync();
        _listener.Stop();
        await _loop;
        _stop.Dispose();
    }
}
