using System.Globalization;
using LiteNetLib;

namespace Dohyo.RoomServer;

/// <summary>
/// LiteNetLib writes a line to the console for every datagram it cannot read ("DataReceived: bad!", broken
/// fragments), from its receive threads: a flood of garbage became as many lines. This logger hands what LiteNetLib
/// writes to the throttled bad-input log: that of the room server whose socket thread writes it (a shard marks its
/// receive thread at each event it raises there), else one of the whole process on standard error. LiteNetLib does
/// not say whose datagram it was, and its one hook that would (a packet layer) copies every datagram the server
/// sends, so these lines are counted together rather than by source.
/// </summary>
internal sealed class LiteNetLogRouter : INetLogger
{
    /// <summary>How the lines of LiteNetLib are named as a source in the bad-input log.</summary>
    public const string Source = "LiteNetLib";

    private static readonly Lock _installLock = new();

    private static readonly BadInputLog _unclaimed = new(TimeProvider.System, TimeSpan.FromSeconds(10), () => line => Console.Error.WriteLine(line));

    [ThreadStatic]
    private static Shard? _shard;

    private LiteNetLogRouter()
    {
    }

    /// <summary>Makes this the process's LiteNetLib logger, once.</summary>
    public static void Install()
    {
        lock (_installLock)
        {
            if (NetDebug.Logger is not LiteNetLogRouter)
            {
                NetDebug.Logger = new LiteNetLogRouter();
            }
        }
    }

    /// <summary>The calling thread is one of the shard's socket threads: what LiteNetLib writes on it is that server's.</summary>
    public static void Claim(Shard shard)
    {
        if (_shard != shard)
        {
            _shard = shard;
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = Rooms.LogText.Escape(args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args), 200);
        if (_shard is { } shard)
        {
            shard.ReportBadInput(Source, text);
        }
        else
        {
            _unclaimed.Report(Source, text);
        }
    }
}
