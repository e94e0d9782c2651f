namespace Dohyo.Rooms.Protocol;

/// <summary>Bounds a decoder enforces on what it reads from the wire.</summary>
public sealed record WireLimits
{
    public static WireLimits Default { get; } = new();

    public int MaxStringLength { get; init; } = 256;

    public int MaxArrayLength { get; init; } = 256;

    public int MaxProperties { get; init; } = 64;

    public int MaxArguments { get; init; } = 16;

    public int MaxBufferedEvents { get; init; } = 4096;

    public int MaxPlayers { get; init; } = 64;
}
