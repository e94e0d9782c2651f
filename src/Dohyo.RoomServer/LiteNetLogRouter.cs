using System.Globalization;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Dohyo.RoomServer;

/// <summary>
/// LiteNetLib writes a line to the console for every datagram it cannot read ("DataReceived: bad!", broken
/// fragments), with no address, from its receive threads: a flood of garbage became as many lines. A room server's
/// sockets tag each datagram's thread with its source (<see cref="SourceTagging"/>), and this logger hands what
/// LiteNetLib writes on such a thread to that server's throttled log under the source's address. Lines from any
/// other thread (a client's sockets in the same process) go where they went before.
/// </summary>
internal sealed class LiteNetLogRouter : INetLogger
{
    private static readonly Lock _installLock = new();

    [ThreadStatic]
    private static Shard? _shard;

    [ThreadStatic]
    private static IPEndPoint? _source;

    private readonly INetLogger? _previous;

    private LiteNetLogRouter(INetLogger? previous) => _previous = previous;

    /// <summary>Makes this the process's LiteNetLib logger, once.</summary>
    public static void Install()
    {
        lock (_installLock)
        {
            if (NetDebug.Logger is not LiteNetLogRouter)
            {
                NetDebug.Logger = new LiteNetLogRouter(NetDebug.Logger);
            }
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
        if (_shard is { } shard)
        {
            shard.ReportBadInput(_source?.Address.ToString() ?? "unknown source", $"transport: {Rooms.LogText.Escape(text, 200)}");
        }
        else if (_previous is not null)
        {
            _previous.WriteNet(level, str, args);
        }
        else
        {
            Console.WriteLine(text);
        }
    }

    /// <summary>
    /// A layer that changes no byte: it notes, on the receiving thread, which shard and source the datagram being
    /// read came from, for the lines LiteNetLib may write about it.
    /// </summary>
    public sealed class SourceTagging(Shard shard) : PacketLayerBase(0)
    {
        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            _shard = shard;
            _source = endPoint;
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
        }
    }
}
