namespace Dohyo.RoomServer.InProcess;

/// <summary>
/// One direction of an in-process link: its conditions (which may change while it runs) and what it carried.
/// Counts are of datagrams: data, resends and acknowledgements alike.
/// </summary>
public sealed class LinkDirection
{
    internal LinkDirection(LinkConditions conditions, int seed)
    {
        Conditions = conditions;
        Random = new Random(seed);
    }

    public LinkConditions Conditions { get; set; }

    /// <summary>Datagrams put on this direction, lost ones included.</summary>
    public long Sent { get; internal set; }

    public long Lost { get; internal set; }

    /// <summary>Reliable datagrams sent again because no acknowledgement came back in time.</summary>
    public long Resent { get; internal set; }

    internal Random Random { get; }

    /// <summary>Sender: next reliable sequence number, and the reliable datagrams not yet acknowledged, oldest first.</summary>
    internal long NextReliable;

    internal readonly Queue<Packet> Unacknowledged = new();

    internal long NextSequenced;

    /// <summary>Receiver: the reliable sequence number due next, those that came early, and the newest sequenced one.</summary>
    internal long ExpectedReliable;

    internal readonly Dictionary<long, Packet> Early = [];

    internal long LastSequenced = -1;
}
