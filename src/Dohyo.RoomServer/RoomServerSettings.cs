using Dohyo.Rooms.Transport;

namespace Dohyo.RoomServer;

/// <summary>Where the server listens and what it allows each peer and room.</summary>
public sealed record RoomServerSettings
{
    public string ListenAddress { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port; <see cref="RoomServer.Port"/> tells which.</summary>
    public int Port { get; init; }

    /// <summary>Clients must present this key to connect.</summary>
    public string ApplicationKey { get; init; } = "dohyo";

    /// <summary>Sockets sharing the port (the kernel spreads peers over them), each with its own threads.</summary>
    public int Shards { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    public int MaxPeers { get; init; } = 19000;

    /// <summary>
    /// Connected peers from one source address at most, so that one machine cannot take every slot. Players behind
    /// one address (a household, a campus) share it.
    /// </summary>
    public int MaxPeersPerAddress { get; init; } = 64;

    public int MaxRooms { get; init; } = 10000;

    /// <summary>Upper bound of a room's size, and the size of a room created with 0 players.</summary>
    public int MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>Largest message in bytes; a bigger one disconnects the peer.</summary>
    public int MaxMessageSize { get; init; } = 8192;

    /// <summary>A peer sending more than this (over a one-second window of the service's clock) is disconnected.</summary>
    public int MaxMessagesPerSecond { get; init; } = 300;

    public int MaxStringLength { get; init; } = 256;

    /// <summary>Keys in one player's or the room's property table, and in one change.</summary>
    public int MaxProperties { get; init; } = 64;

    public int MaxArrayLength { get; init; } = 256;

    public int MaxArguments { get; init; } = 16;

    /// <summary>Spawns plus buffered calls kept for late joiners, per room.</summary>
    public int MaxBufferedEventsPerRoom { get; init; } = 512;

    public int MaxSpawnsPerPlayer { get; init; } = 64;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Bytes of reliable messages the server holds for one peer beyond what the transport's send window carries.
    /// Past it, queued property changes that a newer change of the same keys replaces are dropped; a peer whose
    /// backlog is still over it is disconnected (it cannot keep up with what its room sends).
    /// </summary>
    public int MaxReliableBacklogBytes { get; init; } = 1 << 20;

    /// <summary>
    /// How often the transport measures each peer's round trip, in milliseconds. Resends are timed from the round
    /// trips measured (<see cref="Rooms.Transport.ResendTimer"/>), so a lost ping costs nothing but a sample.
    /// </summary>
    public int PingIntervalMs { get; init; } = TransportTuning.PingIntervalMs;

    /// <summary>Fixed part of the wait before an unacknowledged reliable packet is sent again, in milliseconds.</summary>
    public int ResendDelayMs { get; init; } = TransportTuning.ResendFixedDelayMs;

    /// <summary>Measured round trips (the mean of the last few) added to the fixed part of the resend delay.</summary>
    public double ResendRoundTrips { get; init; } = TransportTuning.ResendRoundTrips;

    /// <summary>
    /// Events of bad input (undecodable datagrams, refused connects, peers dropped for what they sent) are logged at
    /// most once per source address in this many milliseconds; the next line gives the count of the ones left out.
    /// </summary>
    public int BadInputLogIntervalMs { get; init; } = 10_000;

    /// <summary>Wake a socket's send thread after every relay (lowest latency) rather than leaving sends to its tick.</summary>
    public bool FlushImmediately { get; init; } = true;

    /// <summary>
    /// Wake-ups of one socket's send thread closer than this are merged: its pass over every peer costs the same for
    /// one packet as for many, and the tick (<see cref="UpdateTimeMs"/>) sends what a merged wake-up left behind.
    /// The window actually used is smaller on sockets with few peers (<see cref="FlushIntervalNanosecondsPerPeer"/>).
    /// </summary>
    public int MinFlushIntervalMicroseconds { get; init; } = 500;

    /// <summary>
    /// How the merge window grows with a socket's peers, in nanoseconds per peer. A pass costs about 0.2 µs per peer
    /// (sends included), so at 200 the send thread is busy all the time once the window stops growing; larger values
    /// leave it idle for part of each window.
    /// </summary>
    public int FlushIntervalNanosecondsPerPeer { get; init; } = 200;

    /// <summary>
    /// LiteNetLib's direct socket calls (Linux and Windows) instead of .NET's socket layer for receive and send:
    /// about 0.4 of 6.3 cores less at 10,000 peers in the rooms benchmark. Off by default: stopping a server takes
    /// up to a second longer with it (the receive threads leave their poll late), which the tests and an embedded
    /// server feel.
    /// </summary>
    public bool UseNativeSockets { get; init; }

    /// <summary>Period of each socket's send and timer tick, in milliseconds.</summary>
    public int UpdateTimeMs { get; init; } = 1;
}
