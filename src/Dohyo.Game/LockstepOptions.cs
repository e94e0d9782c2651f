using Dohyo.RoomServer;

namespace Dohyo.Game;

/// <summary>How a <see cref="LockstepNetwork"/> starts.</summary>
public sealed record LockstepOptions
{
    /// <summary>Length of one lockstep frame, in seconds, for every game.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Draws which datagrams the links lose, and seeds the games that bring no seed of their own.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Limits of the room service (the UDP server's settings; the address and socket ones do not apply).</summary>
    public RoomServerSettings? RoomService { get; init; }

    /// <summary>Wall-clock time at which the shared clock starts.</summary>
    public DateTimeOffset ClockStart { get; init; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
}
