/*
 * Measures how fast two games in one in-process lockstep network can be stepped. Run parses the
 * options, lets Meet connect the games, share a room and spawn the fighters, steps the warm-up
 * frames, then times the measured frames in chunks. Proof that the games really exchanged data
 * comes from the counters each StandInFighter keeps, which Traffic sums before and after the timed
 * part. The exit code is 2 for bad options, 1 when a game logged a warning or the exchange was too
 * small, and 0 once the result is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Animation;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Platform;
using Dohyo.RoomServer.InProcess;
using Dohyo.Rooms;

namespace Dohyo.Bench.Pair;

/// <summary>
/// Two headless games in a lockstep network with the in-process room service, in one room, each owning two stand-in
/// fighters (transform and animator sync): every fighter walks a circle, punches twice a second (bool changes) and
/// makes a remote call a second to its copy. Reports lockstep frames (both games and the service) per wall second
/// on one thread, and bytes allocated per lockstep frame after warm-up.
/// </summary>
public sealed class PairBenchmark : IBenchmark
{
    public string Name => "pair";

    public string Description => "two games in lockstep on the in-process room service; options: --frames N --warmup N --delay S --loss RATE";

    public int Run(string[] args)
    {
        var frames = 60_000;
        var warmup = 6_000;
        var link = LinkConditions.Perfect;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--delay":
                    link = link with { Delay = double.Parse(value, CultureInfo.InvariantCulture) };
                    break;
                case "--loss":
                    link = link with { LossRate = double.Parse(value, CultureInfo.InvariantCulture) };
                    break;
                default:
                    Console.Error.WriteLine($"pair: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (frames <= 0 || warmup < 0)
        {
            Console.Error.WriteLine("pair: --frames must be positive and --warmup not negative");
            return 2;
        }

        using var net = LockstepNetwork.Start(new LockstepOptions { Seed = 11 });
        var a = net.AddGame(Settings("a"), link, link);
        var b = net.AddGame(Settings("b"), link, link);
        if (!Meet(net, a, b))
        {
            return 1;
        }

        Console.WriteLine($"pair: two games, {Fighters(a).Count} fighters each side, link delay {link.Delay} s loss {link.LossRate}; warming up for {warmup} frames");
        for (var i = 0; i < warmup; i++)
        {
            net.Step();
        }

        // The fighters' counters run from their creation, so the set-up and warm-up share is kept
        // here and taken off after the timed loop.
        var before = Traffic.Of(a, b);
        var chunks = 10;
        // 60,000 frames give ten chunks of 6,000. The division rounds down, so 25 frames go in
        // twelve chunks of 2 and one of 1. Below ten frames it gives 0, and without Math.Max the
        // loop would never advance.
        var perChunk = Math.Max(1, frames / chunks);
        var stepped = 0;
        long allocated = 0;
        var watch = new Stopwatch();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        while (stepped < frames)
        {
            var count = Math.Min(perChunk, frames - stepped);
            // Counts allocations of this thread alone, the one that calls net.Step. The watch
            // resumes rather than resets, and the progress line is printed after both readings, so
            // it adds to neither total.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (var i = 0; i < count; i++)
            {
                net.Step();
            }

            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            stepped += count;
            Console.WriteLine($"pair: {stepped}/{frames} frames, {stepped / watch.Elapsed.TotalSeconds:0} fps so far");
        }

        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        var traffic = Traffic.Of(a, b) - before;
        var seconds = stepped * (double)net.FrameTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pair: in {seconds:0} s of lockstep time the copies moved in {traffic.States} frames, saw {traffic.BoolChanges} animator bool changes " +
            $"and {traffic.Calls} remote calls; {cpu / watch.Elapsed.TotalSeconds:0.00} cores busy"));
        var errors = a.Context.Log.Entries.Concat(b.Context.Log.Entries).Where(e => e.Level >= LogLevel.Warning).ToList();
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"pair: the games logged {errors.Count} warnings or errors, first: {errors[0].Message}");
            return 1;
        }

        // Each of the four owned fighters calls its one remote copy once a second. 100 s of
        // lockstep time thus expects 400 calls, and fewer than 380 fails the run; the margin
        // leaves room for calls that straddle the ends of the timed part.
        var expectedCalls = 4 * seconds;
        if (traffic.Calls < expectedCalls * 0.95 || traffic.States == 0 || traffic.BoolChanges == 0)
        {
            Console.Error.WriteLine($"pair: the exchange fell short ({traffic.Calls} calls of {expectedCalls:0})");
            return 1;
        }

        // The bytes are divided as integers, so the figure is rounded down: 1,999 bytes over 1,000
        // frames print as 1.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pair: fps={stepped / watch.Elapsed.TotalSeconds:0} alloc_bytes_per_frame={allocated / stepped}"));
        return 0;
    }

    /// <summary>
    /// Each wait secures what the next step relies on: both clients at the master before the room
    /// is made, the room before b joins, both players present before the spawns, and all four
    /// fighters visible in both games before Run starts stepping for its figures.
    /// </summary>
    private static bool Meet(LockstepNetwork net, GameInstance a, GameInstance b)
    {
        var first = a.Context.System<NetworkService>();
        var second = b.Context.System<NetworkService>();
        a.Run(() => first.Connect());
        b.Run(() => second.Connect());
        net.RunUntil(() => first.Client.State == ClientState.ConnectedToMaster && second.Client.State == ClientState.ConnectedToMaster, 10, "both connect");
        first.Client.CreateRoom("pair", new RoomOptions { MaxPlayers = 2 });
        net.RunUntil(() => first.Client.InRoom, 10, "a creates the room");
        second.Client.JoinRoom("pair");
        net.RunUntil(() => second.Client.InRoom && first.Client.PlayerList.Count == 2, 10, "b joins");
        foreach (var (game, service) in new[] { (a, first), (b, second) })
        {
            for (var f = 0; f < 2; f++)
            {
                // Centres lie 3 apart within a game and 4 apart between the games. A fighter
                // circles its centre at radius 1, so the paths never meet.
                var place = new Vector3(f == 0 ? -1.5f : 1.5f, 0, game == a ? -2 : 2);
                game.Run(() => service.Spawn("Fighter", place, Quaternion.Identity));
            }
        }

        net.RunUntil(() => Fighters(a).Count == 4 && Fighters(b).Count == 4, 10, "both see four fighters");
        return true;
    }

    private static List<StandInFighter> Fighters(GameInstance game) => game.FindAll<StandInFighter>();

    private static GameSettings Settings(string name) => new()
    {
        Name = name,
        Seed = name == "a" ? 1 : 2,
        Scenes = [new SceneDefinition("Arena", _ => new SceneObject("Ring"))],
        Templates = new Dictionary<string, Func<GameContext, SceneObject>> { ["Fighter"] = _ => Fighter() },
    };

    /// <summary>
    /// StandInFighter looks up the NetworkView on its own object and the Animator below it when it
    /// awakes, so both must be in place by then; it is added last.
    /// </summary>
    private static SceneObject Fighter()
    {
        var fighter = new SceneObject("Fighter");
        fighter.AddComponent<NetworkView>();
        var model = new SceneObject("Model", fighter);
        model.AddComponent<Animator>().Controller = _controller;
        fighter.AddComponent<TransformSync>();
        fighter.AddComponent<AnimatorSync>();
        fighter.AddComponent<StandInFighter>();
        return fighter;
    }

    private static readonly AnimatorController _controller = BuildController();

    /// <summary>
    /// The bool names must match those StandInFighter sets. It raises "1punch" for 0.1 s in every
    /// 0.5 s; the 0.3 s clip outlasts that and ends before the next raise, so one raise gives one
    /// punch.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var builder = new AnimatorControllerBuilder("StandIn").AddBool("1punch").AddBool("Blocking").AddFloat("speed");
        var layer = builder.AddLayer("Base");
        layer.AddState("Idle").AddState("Punch", new AnimationClip("punch", 0.3f)).SetDefaultState("Idle");
        layer.AddTransition("Idle", "Punch").IfTrue("1punch");
        layer.AddTransition("Punch", "Idle").AtExitTime();
        return builder.Build();
    }

    private readonly record struct Traffic(long States, long BoolChanges, long Calls)
    {
        /// <summary>
        /// Sums over owned fighters and copies alike, but only copies contribute: an owner returns
        /// from Update before observing, and "Hit" is sent to the others only.
        /// </summary>
        public static Traffic Of(params GameInstance[] games)
        {
            var total = default(Traffic);
            foreach (var game in games)
            {
                foreach (var f in game.FindAll<StandInFighter>())
                {
                    total += new Traffic(f.StatesSeen, f.BoolChangesSeen, f.CallsReceived);
                }
            }

            return total;
        }

        public static Traffic operator +(Traffic x, Traffic y) => new(x.States + y.States, x.BoolChanges + y.BoolChanges, x.Calls + y.Calls);

        public static Traffic operator -(Traffic x, Traffic y) => new(x.States - y.States, x.BoolChanges - y.BoolChanges, x.Calls - y.Calls);
    }
}
