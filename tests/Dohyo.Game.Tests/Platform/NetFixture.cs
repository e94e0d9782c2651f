using System.Diagnostics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.RoomServer;
using Dohyo.Rooms;

namespace Dohyo.Game.Tests.Platform;

/// <summary>A room server on loopback and game instances that meet in one of its rooms.</summary>
internal sealed class NetFixture : IDisposable
{
    public static readonly AnimatorController FighterController = BuildController();

    private readonly List<GameInstance> _games = [];

    public NetFixture()
    {
        Server = new RoomServer.RoomServer(new RoomServerSettings { Shards = 1 });
        Server.Start();
    }

    public RoomServer.RoomServer Server { get; }

    /// <summary>
    /// A game on the system clock (service time needs real round trips) whose frames are
    /// stepped by hand with a fixed length.
    /// </summary>
    public GameInstance NewGame(string name, params SceneDefinition[] scenes)
    {
        var game = GameInstance.Start(new GameSettings
        {
            Name = name,
            Scenes = scenes.Length > 0 ? scenes : [new SceneDefinition("Arena", Arena)],
            Templates = new Dictionary<string, Func<GameContext, SceneObject>>
            {
                ["Cube"] = _ => Cube(),
                ["Fighter"] = _ => Fighter(),
            },
        });
        _games.Add(game);
        return game;
    }

    public static RoomClient Client(GameInstance game) => game.Context.System<NetworkService>().Client;

    public static NetworkService Service(GameInstance game) => game.Context.System<NetworkService>();

    /// <summary>Connects and joins (or creates) the room, stepping every game meanwhile.</summary>
    public void Join(GameInstance game, string room = "arena")
    {
        var client = Client(game);
        client.NickName = game.Settings.Name;
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        PumpUntil(() => client.State == ClientState.ConnectedToMaster, $"{game.Settings.Name} connects");
        client.JoinRoom(room);
        PumpUntil(() => client.InRoom || client.State == ClientState.ConnectedToMaster, $"{game.Settings.Name} joins {room}");
        if (!client.InRoom)
        {
            Assert.True(client.CreateRoom(room, new RoomOptions { MaxPlayers = 4 }));
            PumpUntil(() => client.InRoom, $"{game.Settings.Name} creates {room}");
        }
    }

    /// <summary>Steps every game until the condition holds; fails after the time-out of real time.</summary>
    public void PumpUntil(Func<bool> condition, string what, double timeoutSeconds = 10)
    {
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

    /// <summary>One frame of every game, with a moment of real time for packets to cross.</summary>
    public void Pump(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var game in _games)
            {
                game.Step();
            }

            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        Server.Dispose();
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
        var model = new SceneObject("Model", fighter);
        model.AddComponent<Animator>().Controller = FighterController;
        model.AddComponent<ChangeRecorder>();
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
