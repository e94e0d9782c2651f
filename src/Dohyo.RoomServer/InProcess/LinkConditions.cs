namespace Dohyo.RoomServer.InProcess;

/// <summary>One direction of an in-process link: how late its datagrams arrive and how many never do.</summary>
public sealed record LinkConditions
{
    private readonly double _delay;
    private readonly double _lossRate;

    /// <summary>No delay, no loss: a datagram sent in one frame is there for the next.</summary>
    public static LinkConditions Perfect { get; } = new();

    /// <summary>One-way delay in seconds of the service's clock.</summary>
    public double Delay
    {
        get => _delay;
        init => _delay = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Delay), value, "a delay is a finite number of seconds, not negative");
    }

    /// <summary>Share of datagrams lost, from 0 to 1. Reliable data is sent again until it arrives, as a reliable channel does.</summary>
    public double LossRate
    {
        get => _lossRate;
        init => _lossRate = value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(LossRate), value, "a loss rate lies between 0 and 1");
    }
}
