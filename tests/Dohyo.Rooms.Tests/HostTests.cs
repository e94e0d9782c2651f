/*
 * Tests the server's command line and the running host. Parse turns arguments into settings, or
 * into null and an error text, while Run parses them itself, writes to the given writers and
 * returns an exit code. The last test runs the host on a task, learns its port from the printed
 * output, connects a real client and then cancels the host; SyncWriter lets both threads use that
 * output.
 */
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

public class HostTests
{
    /// <summary>
    /// The empty row pins the defaults. In the last row port 0 must stay 0, since parsing does not
    /// pick a port.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "127.0.0.1", 5055)]
    [InlineData(new[] { "--listen", "127.0.0.1:7001" }, "127.0.0.1", 7001)]
    [InlineData(new[] { "--listen", "0.0.0.0:0", "--shards", "3" }, "0.0.0.0", 0)]
    public void The_listen_address_is_read_from_the_command_line(string[] args, string address, int port)
    {
        var settings = RoomServerHost.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal((address, port), (settings!.ListenAddress, settings.Port));
    }

    [Fact]
    public void Limits_are_read_from_the_command_line()
    {
        // All the values differ, so an option stored in the wrong setting would show up.
        var settings = RoomServerHost.Parse(
            ["--max-rooms", "7", "--max-players", "2", "--max-message-size", "1000", "--max-messages-per-second", "50", "--app-key", "k",
             "--update-ms", "3", "--min-flush-us", "200", "--flush-ns-per-peer", "450", "--max-peers-per-address", "5",
             "--max-backlog-bytes", "65536", "--ping-ms", "250", "--resend-ms", "40", "--bad-input-log-ms", "2500"], out _)!;

        Assert.Equal((7, 2, 1000, 50, "k", 3, 200, 450),
            (settings.MaxRooms, settings.MaxPlayersPerRoom, settings.MaxMessageSize, settings.MaxMessagesPerSecond, settings.ApplicationKey,
             settings.UpdateTimeMs, settings.MinFlushIntervalMicroseconds, settings.FlushIntervalNanosecondsPerPeer));
        Assert.Equal((5, 65536, 250, 40, 2500),
            (settings.MaxPeersPerAddress, settings.MaxReliableBacklogBytes, settings.PingIntervalMs, settings.ResendDelayMs, settings.BadInputLogIntervalMs));
    }

    /// <summary>
    /// In order: a host name instead of an address, a missing port, a port above 65535, an IPv6
    /// address, a count of zero, a word for a number, an unknown option, and an option with its
    /// value missing.
    /// </summary>
    [Theory]
    [InlineData("--listen", "localhost:5055")]
    [InlineData("--listen", "127.0.0.1")]
    [InlineData("--listen", "127.0.0.1:70000")]
    [InlineData("--listen", "[::1]:5055")]
    [InlineData("--shards", "0")]
    [InlineData("--max-rooms", "many")]
    [InlineData("--bogus", "1")]
    [InlineData("--listen", null)]
    public void Bad_arguments_are_refused_with_a_message(string name, string? value)
    {
        string[] args = value is null ? [name] : [name, value];
        using var output = new StringWriter();
        using var errors = new StringWriter();

        Assert.Null(RoomServerHost.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The token can never be cancelled, so Run has to return by itself, with exit code 2,
        // instead of starting a server.
        Assert.Equal(2, RoomServerHost.Run(args, output, errors, CancellationToken.None));
        Assert.Contains("usage: dohyo-rooms", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_host_prints_its_address_serves_clients_and_stops_when_cancelled()
    {
        using var stop = new CancellationTokenSource();
        var output = new SyncWriter();
        using var errors = new StringWriter();
        var run = Task.Run(() => RoomServerHost.Run(["--listen", "127.0.0.1:0"], output, errors, stop.Token));

        var port = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Also ends when the host has already returned, so a failed start is reported at once
        // instead of after ten seconds.
        while (port == 0 && watch.Elapsed.TotalSeconds < 10 && !run.IsCompleted)
        {
            var line = output.Text.Split('\n').FirstOrDefault(l => l.StartsWith("dohyo-rooms listening on 127.0.0.1:", StringComparison.Ordinal));
            if (line is not null)
            {
                port = int.Parse(line["dohyo-rooms listening on 127.0.0.1:".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            }

            Thread.Sleep(5);
        }

        Assert.NotEqual(0, port);
        var client = new RoomClient();
        var events = new Recorder();
        client.AddCallbackTarget(events);
        client.Connect("127.0.0.1", port);
        // The watch has been running since before the port was found, so the 20 seconds cover both
        // waits.
        while (!events.Has("connected") && watch.Elapsed.TotalSeconds < 20)
        {
            client.Service();
            Thread.Sleep(1);
        }

        Assert.True(events.Has("connected"));
        client.Dispose();
        stop.Cancel();
        // WaitAsync throws if the host has not stopped within ten seconds, so a host that ignores
        // the cancellation fails the test instead of blocking it.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("stopping", output.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The host writes on its thread while the test polls Text, and StringWriter does not
    /// synchronise the two, so reads and writes here share one lock.
    /// </summary>
    private sealed class SyncWriter : StringWriter
    {
        /// <summary>
        /// The same thread may enter this lock again, which matters because the base WriteLine can
        /// call the overridden Write while it is held.
        /// </summary>
        private readonly Lock _lock = new();

        public string Text
        {
            get
            {
                lock (_lock)
                {
                    return ToString();
                }
            }
        }

        public override void Write(char value)
        {
            lock (_lock)
            {
                base.Write(value);
            }
        }

        public override void Write(string? value)
        {
            lock (_lock)
            {
                base.Write(value);
            }
        }

        /// <summary>
        /// Holding the lock for the whole call keeps a reader from seeing a line without its line
        /// break.
        /// </summary>
        public override void WriteLine(string? value)
        {
            lock (_lock)
            {
                base.WriteLine(value);
            }
        }
    }
}
