using System.Diagnostics;
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

/// <summary>A room server on 127.0.0.1 and the clients that talk to it over real UDP.</summary>
internal sealed class Loopback : RoomHarness
{
    private readonly TimeProvider? _clientTime;

    public Loopback(RoomServerSettings? settings = null, TimeProvider? time = null, Func<AuthenticationRequest, bool>? authenticate = null)
    {
        Server = new RoomServer.RoomServer(settings ?? new RoomServerSettings { Shards = 2 }, time, authenticate);
        Server.Start();
        _clientTime = time;
    }

    public RoomServer.RoomServer Server { get; }

    public int Port => Server.Port;

    public override double ServerTime => Server.ServerTime;

    public override int RoomCount => Server.RoomCount;

    public override int PeerCount => Server.PeerCount;

    public override Action<string>? Log
    {
        get => Server.Log;
        set => Server.Log = value;
    }

    protected override TimeProvider? ClientTime => _clientTime;

    public override bool ConnectClient(RoomClient client) => client.Connect("127.0.0.1", Port);

    public override void StopService() => Server.Dispose();

    /// <summary>
    /// The time-out is generous: it only ends a test that would otherwise hang. On a machine that runs every test
    /// project at once a connect and a join over UDP have been seen to take more than ten seconds.
    /// </summary>
    public override void WaitUntil(Func<bool> condition, string what, double timeoutSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"timed out waiting until {what}" + string.Concat(Peers.Select(p => $"; {p.Client.NickName}: {string.Join(",", p.Events.Log.TakeLast(5))} ({p.Events.Log.Count} events)")));
            }

            ServiceAll();
            Thread.Sleep(1);
        }
    }

    public override void Settle(double seconds = 0.3)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            ServiceAll();
            Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.Dispose();
    }

    private void ServiceAll()
    {
        foreach (var p in Peers)
        {
            p.Client.Service();
        }
    }
}
