using System.Diagnostics;
using System.Globalization;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game;
using Dohyo.Game.Layouts;
using Dohyo.Game.Match;

namespace Dohyo.Bench.Match;

/// <summary>
/// Whole single-player matches headless on the real fight scene, one game per match opened as
/// the command line opens it (the offline room with the bot, the characters from the
/// preferences): the computer's driver against a scripted player, from the scene's first frame
/// to the reported match result. Reports matches per wall second and bytes allocated per match
/// (the scene's build included), with the rounds, results and game time they took.
/// </summary>
public sealed class SimBench : IBenchmark
{
    public string Name => "sim";

    public string Description => "plays whole single-player matches headless; options: --matches N --seed N --frame SECONDS";

    public int Run(string[] args)
    {
        var matches = 20;
        var seed = 1;
        var frame = 1f / 60f;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--matches":
                    matches = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frame":
                    frame = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"sim: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (matches <= 0 || !(frame > 0f))
        {
            Console.Error.WriteLine("sim: --matches and --frame must be positive");
            return 2;
        }

        // one match first to warm up, not counted
        if (Play(seed - 1, frame, out _) is not { } warm)
        {
            return 1;
        }

        Console.WriteLine($"sim: warm-up match: {warm}");
        var watch = Stopwatch.StartNew();
        long allocated = 0;
        double gameSeconds = 0;
        var won = 0;
        var rounds = 0;
        for (var m = 0; m < matches; m++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var result = Play(seed + m, frame, out var seconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (result is null)
            {
                return 1;
            }

            gameSeconds += seconds;
            won += result.Value.Status == 1 ? 1 : 0;
            rounds += result.Value.Rounds;
            if ((m + 1) % Math.Max(1, matches / 10) == 0)
            {
                Console.WriteLine($"sim: {m + 1}/{matches} matches, {(m + 1) / watch.Elapsed.TotalSeconds:0.0} per second so far; last {result}");
            }
        }

        watch.Stop();
        Console.WriteLine($"sim: the player won {won} of {matches} matches over {rounds} rounds in {gameSeconds:0} s of game time ({gameSeconds / matches:0} s a match)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim: matches_per_s={matches / watch.Elapsed.TotalSeconds:0.##} alloc_bytes_per_match={allocated / matches}"));
        return 0;
    }

    /// <summary>One match to its result; null (and the reason on the error output) when it went wrong.</summary>
    private static MatchOutcome? Play(int seed, float frame, out double gameSeconds)
    {
        gameSeconds = 0;
        using var game = GameInstance.StartHeadless(new GameSettings { Name = "sim", Seed = seed, FrameTime = frame, StartScene = GameScenes.FightIndex });
        var match = game.Find<PlayerUIHandler>(includeInactive: true)!;
        var rounds = game.Find<RoundController>(includeInactive: true)!;
        var stick = game.Find<Joystick>(includeInactive: true)!;
        var player = new ScriptedPlayer(match, stick);
        var status = 0;
        game.Run(() => RoundController.OnWinRewardReport += s => status = s);
        const double Limit = 900;

        // one delegate for the whole match, so the harness adds nothing to the bytes a frame costs
        Action act = () => player.Act(game.Context.Time.Elapsed);
        while (status == 0 && game.Context.Time.UnscaledElapsed < Limit)
        {
            game.Step();
            game.Run(act);
        }

        gameSeconds = game.Context.Time.UnscaledElapsed;
        var errors = game.Context.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        if (errors.Count > 0 || status == 0)
        {
            Console.Error.WriteLine(status == 0
                ? $"sim: match {seed} reached no result in {Limit:0} s of game time"
                : $"sim: match {seed} logged {errors.Count} errors, first: {errors[0].Message}");
            return null;
        }

        return new MatchOutcome(status, match.gameroundCounter, rounds.playerOneWonCount, rounds.playerTwoWonCount, gameSeconds, player.Actions);
    }

    private readonly record struct MatchOutcome(int Status, int Rounds, int PlayerRounds, int ComputerRounds, double Seconds, long Actions)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{(Status == 1 ? "won" : "lost")} {PlayerRounds} to {ComputerRounds} in {Rounds} rounds, {Seconds:0} s, {Actions} presses");
    }
}
