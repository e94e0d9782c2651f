using Dohyo.RoomServer;
using Dohyo.RoomServer.InProcess;
using Microsoft.Extensions.Time.Testing;

namespace Dohyo.Rooms.Tests;

/// <summary>
/// The room logic in this process and clients on in-process links. On a clock of its own, each round of service moves
/// it by <see cref="Round"/>; on a clock the test moves, rounds pass no time at all and only links without delay carry.
/// </summary>
internal sealed class InProcessRooms : RoomHarness
{
    /// <summary>Clock time of one round of service when the harness owns the clock.</summary>
    public static readonly TimeSpan Round = TimeSpan.FromMilliseconds(5);

    private const int RoundsOnAStoppedClock = 2000;

    private readonly FakeTimeProvider? _ownClock;
    private readonly TimeProvider _time;

    public InProcessRooms(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null, int seed = 1)
    {
        _ownClock = time is null ? new FakeTimeProvider() : null;
        _time = time ?? _ownClock!;
        Service = new InProcessRoomService(_time, settings, authenticate, seed);
    }

    public InProcessRoomService Service { get; }

    /// <summary>Conditions of the links made from now on.</summary>
    public LinkConditions ToService { get; set; } = LinkConditions.Perfect;

    public LinkConditions FromService { get; set; } = LinkConditions.Perfect;

    public override double ServerTime => Service.ServerTime;

    public override int RoomCount => Service.RoomCount;

    public override int PeerCount => Service.PeerCount;

    public override Action<string>? Log
    {
        get => Service.Log;
        set => Service.Log = value;
    }

    protected override TimeProvider? ClientTime => _time;

    /// <summary>Every link made, in the order the clients connected.</summary>
    public List<InProcessTransport> Links { get; } = [];

    public override bool ConnectClient(RoomClient client)
    {
        var link = Service.CreateTransport(ToService, FromService);
        Links.Add(link);
        return client.Connect(link);
    }

    public override void StopService() => Service.Dispose();

    public override void WaitUntil(Func<bool> condition, string what, double timeoutSeconds = 30)
    {
        var start = _time.GetTimestamp();
        for (var rounds = 0; !condition(); rounds++)
        {
            if (_ownClock is null ? rounds > RoundsOnAStoppedClock : _time.GetElapsedTime(start).TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"timed out waiting until {what}");
            }

            ServiceRound();
        }
    }

    public override void Settle(double seconds = 0.3)
    {
        if (_ownClock is null)
        {
            for (var i = 0; i < 20; i++)
            {
                ServiceRound();
            }

            return;
        }

        var start = _time.GetTimestamp();
        while (_time.GetElapsedTime(start).TotalSeconds < seconds)
        {
            ServiceRound();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Service.Dispose();
    }

    /// <summary>The clock moves a round (if it is ours), the links deliver what is due, and every client takes it.</summary>
    public void ServiceRound()
    {
        _ownClock?.Advance(Round);
        Service.Deliver();
        foreach (var p in Peers)
        {
            p.Client.Service();
        }
    }
}
