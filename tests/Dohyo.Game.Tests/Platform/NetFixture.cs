using System.Diagnostics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.RoomServer;
using Dohyo.RoomServer.InProcess;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Platform;

/// <summary>
/// Game instances that meet in one room: in a lockstep network on one manual clock (the default), or, where the wire
/// matters, on the system clock against a room server on loopback, stepped by hand with a moment of real time between
/// frames.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    public static readonly AnimatorController FighterController = BuildController();

    private readonly List<GameInstance> _games = [];
    private readonly LinkConditions _toService;
    private readonly LinkConditions _fromService;

    public NetFixture(bool overUdp = false, LinkConditions? toService = null, LinkConditions? fromService = null, int seed = 1)
    {
        _toService = toService ?? LinkConditions.Perfect;
        _fromService = fromService ?? LinkConditions.Perfect;
        if (overUdp)
        {
            Server = new RoomServer.RoomServer(new RoomServerSettings { Shards = 1 });
            Server.Start();
        }
        else
        {
            Lockstep = LockstepNetwork.Start(new LockstepOptions { Seed = seed });
        }
    }

    public LockstepNetwork? Lockstep { get; }

    public RoomServer.RoomServer? Server { get; }

    public static GameSettings Settings(string name, params SceneDefinition[] scenes) => new()
    {
        Name = name,
        Seed = 5,
        Scenes = scenes.Length > 0 ? scenes : [new SceneDefinition("Arena", Arena)],
        Templates = new Dictionary<string, Func<GameContext, SceneObject>>
        {
            ["Cube"] = _ => Cube(),
            ["Fighter"] = _ => Fighter(),
        },
    };

    public GameInstance NewGame(string name, params SceneDefinition[] scenes) => NewGame(name, null, scenes);

    /// <summary>A game in the room's network, its settings adjusted first (a backend to report to, its preferences).</summary>
    public GameInstance NewGame(string name, Func<GameSettings, GameSettings>? adjust, params SceneDefinition[] scenes)
    {
        var settings = Settings(name, scenes);
        if (adjust is not null)
        {
            settings = adjust(settings);
        }

        GameInstance game;
        if (Lockstep is not null)
        {
            game = Lockstep.AddGame(settings, _toService, _fromService);
        }
        else
        {
            // over UDP service time needs real round trips, so the game runs on the system clock
            game = GameInstance.Start(settings with { RoomServiceAddress = $"127.0.0.1:{Server!.Port}" });
            _games.Add(game);
        }

        return game;
    }

    public static RoomClient Client(GameInstance game) => game.Context.System<NetworkService>().Client;

    public static NetworkService Service(GameInstance game) => game.Context.System<NetworkService>();

    /// <summary>Connects and joins (or creates) the room, stepping every game meanwhile.</summary>
    public void Join(GameInstance game, string room = "arena")
    {
        var client = Client(game);
        client.NickName = game.Settings.Name;
        Assert.True(game.Run(() => Service(game).Connect()));
        PumpUntil(() => client.State == ClientState.ConnectedToMaster, $"{game.Settings.Name} connects");
        client.JoinRoom(room);
        PumpUntil(() => client.InRoom || client.State == ClientState.ConnectedToMaster, $"{game.Settings.Name} joins {room}");
        if (!client.InRoom)
        {
            Assert.True(client.CreateRoom(room, new RoomOptions { MaxPlayers = 4 }));
            PumpUntil(() => client.InRoom, $"{game.Settings.Name} creates {room}");
        }
    }

    /// <summary>Two games in one room, each seeing the other.</summary>
    public (GameInstance A, GameInstance B) Pair()
    {
        var a = NewGame("a");
        var b = NewGame("b");
        Join(a);
        Join(b);
        PumpUntil(() => Client(a).PlayerList.Count == 2, "a sees b");
        return (a, b);
    }

    /// <summary>Steps every game until the condition holds; fails after the time-out (lockstep time, or real time over UDP).</summary>
    public void PumpUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
        if (Lockstep is not null)
        {
            Lockstep.RunUntil(condition, timeoutSeconds, what);
            return;
        }

        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"{what}: not within {timeoutSeconds} s");
            }

            Pump();
        }
    }

    /// <summary>One frame of every game (over UDP with a moment of real time for packets to cross).</summary>
    public void Pump(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (Lockstep is not null)
            {
                Lockstep.Step();
                continue;
            }

            foreach (var game in _games)
            {
                game.Step();
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Lockstep?.Dispose();
        foreach (var game in _games)
        {
            game.Dispose();
        }

        Server?.Dispose();
    }

    public static void Arena(GameContext context)
    {
        var manager = new SceneObject("Manager");
        manager.AddComponent<NetworkView>().ViewId = 1;
        manager.AddComponent<CallRecorder>();
    }

    private static SceneObject Cube()
    {
        var cube = new SceneObject("Cube");
        cube.AddComponent<NetworkView>();
        cube.AddComponent<CallRecorder>();
        cube.AddComponent<TransformSync>();
        return cube;
    }

    private static SceneObject Fighter()
    {
        var fighter = new SceneObject("Fighter");
        fighter.AddComponent<NetworkView>();
        fighter.AddComponent<CallRecorder>();
        var model = new SceneObject("Model", fighter);
        model.AddComponent<Animator>().Controller = FighterController;
        model.AddComponent<ChangeRecorder>();
        fighter.AddComponent<TransformSync>();
        fighter.AddComponent<AnimatorSync>();
        return fighter;
    }

    private static AnimatorController BuildController()
    {
        var builder = new AnimatorControllerBuilder("Fighter").AddBool("1punch").AddBool("Blocking").AddFloat("speed");
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle").AddState("Punch", new AnimationClip("punch", 0.5f)).SetDefaultState("Idle");
        layer.AddTransition("Idle", "Punch").IfTrue("1punch");
        layer.AddTransition("Punch", "Idle").AtExitTime();
        return builder.Build();
    }
}
