/*
 * Turns command-line options into server settings and keeps one server alive until its token is
 * cancelled. Run calls Parse first; a null result ends the command with the usage text before any
 * socket is opened. Otherwise it starts the server, reports the bound port and blocks its own
 * thread while the server works on others. The exit code is 0 for help or a normal stop, 1 when
 * listening fails and 2 for a bad command line.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Dohyo.RoomServer;

/// <summary>The <c>dohyo-rooms</c> command: parses the command line, runs a server until cancelled.</summary>
public static class RoomServerHost
{
    /// <summary>
    /// Parse checks this like a typed value. It gives the command port 5055, whereas
    /// RoomServerSettings on its own leaves the port at 0.
    /// </summary>
    public const string DefaultListen = "127.0.0.1:5055";

    /// <summary>
    /// Plain text, not derived from Parse: a new option needs a line here and an arm in the switch,
    /// and the defaults quoted must be kept in step by hand.
    /// </summary>
    public const string Usage = """
        usage: dohyo-rooms [--listen ADDRESS:PORT] [options]
          --listen ADDRESS:PORT          IPv4 address and UDP port (default 127.0.0.1:5055; port 0 picks one)
          --app-key KEY                  application key clients must present (default dohyo)
          --shards N                     sockets sharing the port, each on its own threads
          --max-peers N                  connected peers at most
          --max-peers-per-address N      connected peers from one source address at most (default 64)
          --max-rooms N                  rooms at most
          --max-players N                players per room at most
          --max-message-size BYTES       largest message a peer may send
          --max-messages-per-second N    a peer sending more is disconnected
          --disconnect-timeout-ms N      silence after which a peer counts as gone
          --max-backlog-bytes N          reliable bytes queued for one peer beyond the send window (default 1048576)
          --ping-ms N                    round-trip measurement interval (default 1000)
          --resend-ms N                  fixed part of the resend delay, to which two measured round trips are added (default 25)
          --bad-input-log-ms N           lines about one source's bad input at most once in this time (default 10000)
          --update-ms N                  send and timer tick of each socket (default 1)
          --min-flush-us N               wake-ups of a socket's send thread closer than this are merged (default 500)
          --flush-ns-per-peer N          growth of that window per peer of the socket, in ns (default 200)
        """;

    /// <summary>Reads the settings from the command line; null with a message when something is wrong.</summary>
    public static RoomServerSettings? Parse(string[] args, out string? error)
    {
        var settings = new RoomServerSettings();
        error = null;
        var listen = DefaultListen;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is "-h" or "--help")
            {
                // An empty message marks a request for help, which Run tells apart from an error
                // to choose exit code 0.
                error = string.Empty;
                return null;
            }

            // Every option past this point takes a value, so a trailing name is refused here even
            // before it is known to be an option.
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            var value = args[++i];
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as do 0 and
            // anything above int.MaxValue.
            int number() => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"{name} needs a positive whole number, not '{value}'");
            try
            {
                // Only the matching arm runs, so number() never sees a text value such as the
                // application key. Each arm copies the record, and a repeated option keeps its
                // last value.
                settings = name switch
                {
                    "--listen" => settings,
                    "--app-key" => settings with { ApplicationKey = value },
                    "--shards" => settings with { Shards = number() },
                    "--max-peers" => settings with { MaxPeers = number() },
                    "--max-peers-per-address" => settings with { MaxPeersPerAddress = number() },
                    "--max-backlog-bytes" => settings with { MaxReliableBacklogBytes = number() },
                    "--ping-ms" => settings with { PingIntervalMs = number() },
                    "--resend-ms" => settings with { ResendDelayMs = number() },
                    "--bad-input-log-ms" => settings with { BadInputLogIntervalMs = number() },
                    "--max-rooms" => settings with { MaxRooms = number() },
                    "--max-players" => settings with { MaxPlayersPerRoom = number() },
                    "--max-message-size" => settings with { MaxMessageSize = number() },
                    "--max-messages-per-second" => settings with { MaxMessagesPerSecond = number() },
                    "--disconnect-timeout-ms" => settings with { DisconnectTimeoutMs = number() },
                    "--update-ms" => settings with { UpdateTimeMs = number() },
                    "--min-flush-us" => settings with { MinFlushIntervalMicroseconds = number() },
                    "--flush-ns-per-peer" => settings with { FlushIntervalNanosecondsPerPeer = number() },
                    _ => throw new FormatException($"unknown option {name}"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }

            // Only the last address given is kept, and it is checked after the loop.
            if (name == "--listen")
            {
                listen = value;
            }
        }

        var colon = listen.LastIndexOf(':');
        // The colon test must come first, because the slices below need a valid index: ":5055"
        // gives 0 and "localhost" gives -1, and both stop here. Port 0 passes, unlike in number().
        if (colon <= 0
            || !IPAddress.TryParse(listen[..colon], out var address)
            || address.AddressFamily != AddressFamily.InterNetwork
            || !int.TryParse(listen[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port > 65535)
        {
            error = $"--listen needs an IPv4 address and a port, like {DefaultListen}, not '{listen}'";
            return null;
        }

        return settings with { ListenAddress = address.ToString(), Port = port };
    }

    /// <summary>Runs until the token is cancelled; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, CancellationToken stop)
    {
        var settings = Parse(args, out var error);
        if (settings is null)
        {
            if (!string.IsNullOrEmpty(error))
            {
                errors.WriteLine($"dohyo-rooms: {error}");
            }

            errors.WriteLine(Usage);
            // Usage goes to the error writer in both cases; only the code differs.
            return error == string.Empty ? 0 : 2;
        }

        // Log is set before Start, so lines from the first moments are not lost. The using
        // disposes the server on every way out, a failed start included.
        using var server = new RoomServer(settings) { Log = line => errors.WriteLine($"dohyo-rooms: {line}") };
        try
        {
            // Throws InvalidOperationException when a shard cannot listen, and SocketException
            // when the probe for a free port cannot bind.
            server.Start();
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException)
        {
            errors.WriteLine($"dohyo-rooms: {e.Message}");
            return 1;
        }

        // Prints server.Port rather than the setting, which is still 0 when the port was picked at
        // start.
        output.WriteLine($"dohyo-rooms listening on {settings.ListenAddress}:{server.Port} ({settings.Shards} shards)");
        // Flushed before the long wait, so that a process reading this output through a buffer
        // learns the port at once.
        output.Flush();
        stop.WaitHandle.WaitOne();
        // The counts are read before the using disposes the server on return.
        output.WriteLine($"dohyo-rooms stopping ({server.PeerCount} peers, {server.RoomCount} rooms)");
        return 0;
    }
}
