using System.Diagnostics;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Scenes;
using Dohyo.Game;
using Dohyo.Game.Fighters;
using Dohyo.Game.Layouts;
using Dohyo.Game.Net;
using Dohyo.Game.Platform;
using Dohyo.Rooms;

namespace Dohyo.Bench.Fighters;

/// <summary>
/// A single-player fight headless, as the game runs it: the ring with its match controller, action
/// bar, crowd, cameras and slow motion, the room service offline, and two fighters from the game's
/// templates trading punches, kicks, grabs, punches in the hold and finishing slams, with their
/// animators posing the figures and physics pushing the bodies. The local fighter is driven through
/// the action handlers and the joystick, the computer's by its animator bools; a round that ends in a
/// slam is reset as the round controller would. Reports frames per wall second and bytes allocated
/// per frame after warm-up.
/// </summary>
public sealed class FightersBench : IBenchmark
{
    public string Name => "fighters";

    public string Description => "steps a headless fight of two fighters; options: --frames N --warmup N";

    public int Run(string[] args)
    {
        var frames = 200_000;
        var warmup = 20_000;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames":
                    frames = value;
                    break;
                case "--warmup":
                    warmup = value;
                    break;
                default:
                    Console.Error.WriteLine($"fighters: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (frames <= 0 || warmup < 0)
        {
            Console.Error.WriteLine("fighters: --frames must be positive, --warmup not negative");
            return 2;
        }

        using var game = GameInstance.StartHeadless(new GameSettings { Name = "fighters", Seed = 5, Scenes = [new SceneDefinition("Ring", c => FightRingLayout.Build(c).AddComponent<FightDirector>())] });
        var haptics = new CountingHaptics();
        game.Context.Platform().Haptics = haptics;
        var director = SetUp(game);
        Console.WriteLine($"fighters: {game.FindAll<SumoPlayerNet>().Count} fighters, {game.Context.Objects.Roots.Count} root objects; warming up {warmup} frames");
        for (var i = 0; i < warmup; i++)
        {
            game.Step();
        }

        var before = director.Tally;
        var chunks = 10;
        var perChunk = Math.Max(1, frames / chunks);
        var stepped = 0;
        long allocated = 0;
        long allocatingFrames = 0;
        long largest = 0;
        var watch = new Stopwatch();
        while (stepped < frames)
        {
            var count = Math.Min(perChunk, frames - stepped);
            watch.Start();
            for (var i = 0; i < count; i++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                game.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                if (bytes > 0)
                {
                    allocated += bytes;
                    allocatingFrames++;
                    largest = Math.Max(largest, bytes);
                }
            }

            watch.Stop();
            stepped += count;
            Console.WriteLine($"fighters: {stepped}/{frames} frames, {stepped / watch.Elapsed.TotalSeconds:0} fps so far");
        }

        var errors = game.Context.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"fighters: the fight logged {errors.Count} errors, first: {errors[0].Message}");
            return 1;
        }

        var run = director.Tally - before;
        Console.WriteLine($"fighters: {run.Actions} actions, {run.Hits} blows landed, {run.Grabs} grabs, {run.Slams} slams over {run.Rounds} rounds, {run.RingOuts} ring-outs, " +
            $"{haptics.Pulses} haptic pulses in {stepped / 60.0:0} s of game time");
        if (run.Hits == 0 || run.Grabs == 0 || run.Slams == 0)
        {
            Console.Error.WriteLine("fighters: the fight did not trade blows, grabs and slams");
            return 1;
        }

        // a frame in which nothing happens allocates nothing; the events of a fight (a blow published as health,
        // a slam's routines, a round's fresh animators) allocate in the frames they happen
        Console.WriteLine($"fighters: {allocatingFrames} of {stepped} frames allocated, {allocated} bytes in all, at most {largest} in one frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fighters: fps={stepped / watch.Elapsed.TotalSeconds:0} alloc_bytes_per_frame={(double)allocated / stepped:0.##}"));
        return 0;
    }

    /// <summary>The offline room with the local player's properties and the two fighters spawned, which starts the match.</summary>
    private static FightDirector SetUp(GameInstance game)
    {
        var client = game.Context.System<NetworkService>().Client;
        client.NickName = "bench";
        client.OfflineMode = true;
        client.CreateRoom("offline", new RoomOptions { MaxPlayers = 2 });
        client.SetPlayerCustomProperties(client.LocalPlayer!, new Dictionary<string, object?>
        {
            [NetVocabulary.Name] = "bench",
            [NetVocabulary.CharacterIndex] = 2,
            [NetVocabulary.Isbot] = "false",
            [NetVocabulary.GameId] = 0,
            [NetVocabulary.Health] = 100,
        });

        game.Run(() =>
        {
            var service = game.Context.System<NetworkService>();
            service.Spawn(NetVocabulary.FighterTemplates[2], FightRingLayout.SeatMarks[0], FightRingLayout.SeatTurns[0]);
            service.Spawn(NetVocabulary.ComputerFighterTemplates[3], FightRingLayout.SeatMarks[1], FightRingLayout.SeatTurns[1]);
        });
        var director = game.Find<FightDirector>()!;
        if (!director.Started)
        {
            throw new InvalidOperationException("the match did not start once both fighters registered");
        }

        return director;
    }
}
