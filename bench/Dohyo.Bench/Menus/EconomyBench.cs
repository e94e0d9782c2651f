using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.Engine.Preferences;
using Dohyo.Game;
using Dohyo.Game.Economy;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Http;
using Microsoft.Extensions.Logging;

namespace Dohyo.Bench.Menus;

/// <summary>
/// The shop and the leaderboard against the real backend in this process over loopback, on the wall clock: a game
/// paced at 60 frames a second as the window paces it opens the leaderboard again and again, and enters the menu
/// again and again (which asks for the bought fighters the shop shows), and times each answer from the moment the
/// transport has it to the end of the frame that put it on the screen's widgets. Then, when there is a display,
/// the real <c>dohyo</c> draws the shop while it pages through the fighters, and the slowest frames are read off:
/// the figure for "the first frame with the data" is the answer's path plus one drawn frame.
/// </summary>
public sealed partial class EconomyBench : IBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;

    public string Name => "economy";

    public string Description => "answer to first frame with the data for the shop and the leaderboard (real backend), and the shop paging in the window; options: --rounds N --frames N";

    public int Run(string[] args)
    {
        var rounds = 40;
        var frames = 1200;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds":
                    rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"economy: unknown option '{args[i]}'");
                    return 2;
            }
        }

        if (rounds <= 0 || frames <= 0)
        {
            Console.Error.WriteLine("economy: --rounds and --frames must be positive");
            return 2;
        }

        Console.WriteLine($"economy: {rounds} leaderboard openings and {rounds} menu entries against the backend, paced at 60 frames a second");
        var (board, bought) = AnswerPaths(rounds);
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"leaderboard_answer_to_frame_ms_median={Median(board):0.0} leaderboard_answer_to_frame_ms_max={board[^1]:0.0} " +
            $"shop_answer_to_frame_ms_median={Median(bought):0.0} shop_answer_to_frame_ms_max={bought[^1]:0.0}");

        var window = Window(frames);
        if (window is { } w)
        {
            summary += string.Create(CultureInfo.InvariantCulture,
                $" paging_fps={w.Fps:0.0} paging_frame_ms_p99={w.P99:0.00} paging_frame_ms_max={w.Max:0.00} " +
                $"shop_first_frame_ms_max={Math.Max(board[^1], bought[^1]) + w.Max:0.0}");
        }
        else
        {
            summary += " paging=skipped_no_display";
        }

        Console.WriteLine($"economy: {summary}");
        return 0;
    }

    private static (List<double> Board, List<double> Bought) AnswerPaths(int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("dohyo-economy-bench-");
        try
        {
            var backend = BackendHost.StartAsync(
                new BackendSettings
                {
                    DataDirectory = folder.FullName,
                    Urls = "http://127.0.0.1:0",
                    Guest = new GuestSettings(),
                    LeaderboardCacheMilliseconds = 0,
                    Limits = new LimitSettings { LoginsPerMinute = 100_000, SignupsPerMinute = 100_000 },
                },
                logging: l => l.SetMinimumLevel(LogLevel.Warning)).GetAwaiter().GetResult();
            try
            {
                return Measure(backend.BaseAddress, rounds);
            }
            finally
            {
                backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static (List<double> Board, List<double> Bought) Measure(Uri backend, int rounds)
    {
        var token = Player(backend);
        var transport = new ArrivalClock();
        var preferences = new MemoryPreferenceStore();
        preferences.SetString("USERTOKENKEY", token);
        using var game = GameInstance.Start(new GameSettings
        {
            Name = "economy-bench",
            BackendAddress = backend,
            Preferences = preferences,
            ConfigurePlatform = platform => platform.Http.Transport = transport,
        });
        var pace = Stopwatch.StartNew();
        var next = 0.0;

        // one frame as the window paces them; gives the moment the frame ended, which the window then draws
        long Frame()
        {
            var wait = next - pace.Elapsed.TotalSeconds;
            if (wait > 0.001)
            {
                Task.Delay(TimeSpan.FromSeconds(wait)).GetAwaiter().GetResult();
            }

            next = Math.Max(next + FrameSeconds, pace.Elapsed.TotalSeconds);
            game.Step((float)FrameSeconds);
            return Stopwatch.GetTimestamp();
        }

        long Until(Func<bool> condition, string what)
        {
            var limit = pace.Elapsed.TotalSeconds + 15;
            while (true)
            {
                var ended = Frame();
                if (condition())
                {
                    return ended;
                }

                if (pace.Elapsed.TotalSeconds > limit)
                {
                    throw new TimeoutException($"economy: no {what} within 15 s");
                }
            }
        }

        Until(() => game.ActiveSceneName == GameScenes.Menu, "menu");
        Until(() => game.Find<GameCurrenyManager>() is { DailyBonusPopup.ActiveSelf: true } || pace.Elapsed.TotalSeconds > 3, "refresh");

        var board = new List<double>(rounds);
        var bought = new List<double>(rounds);
        for (var i = -1; i < rounds; i++)
        {
            // the leaderboard: shown at once, its rows filled when the answer is in (the first row is cleared to see it land)
            var manager = game.Find<LeaderboardManger>()!;
            game.Run(() =>
            {
                manager.LeaderboardUIInfo!.playerName[0].Text = "";
                manager.OnLeaderboardButtonClicked();
            });
            var filled = Until(() => manager.LeaderboardUIInfo!.playerName[0].Text.Length > 0, "leaderboard rows");
            game.Run(() => manager.LeaderboardPanal!.SetActive(false));

            // the shop's bought fighters: asked for when the menu starts, shown on the shop's widgets when answered
            transport.Forget("api/buy-charactors-list");
            game.Run(() => game.Context.Scenes.LoadScene(GameScenes.Menu));
            var unlocked = Until(() => game.Find<PlayerSelectionManager>(includeInactive: true) is { } s && s.playerData[1].Unlock, "bought fighters");
            if (i >= 0)
            {
                board.Add(Stopwatch.GetElapsedTime(transport.ArrivedAt("api/leatherboard"), filled).TotalMilliseconds);
                bought.Add(Stopwatch.GetElapsedTime(transport.ArrivedAt("api/buy-charactors-list"), unlocked).TotalMilliseconds);
            }
        }

        board.Sort();
        bought.Sort();
        return (board, bought);
    }

    /// <summary>A player with Kenta bought, so the bought list names a fighter the shop shows: the session token.</summary>
    private static string Player(Uri backend)
    {
        using var http = new HttpClient { BaseAddress = backend };
        JsonElement Post(string path, string? token, params (string, string)[] form)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form.Select(f => KeyValuePair.Create(f.Item1, f.Item2))) };
            if (token is not null)
            {
                request.Headers.TryAddWithoutValidation("Authorizations", token);
            }

            using var response = http.Send(request);
            return response.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult();
        }

        const string Email = "bench.shop@example.com";
        const string Password = "Yokozuna#2026";
        Post("api/signup", null, ("full_name", "Bench Rikishi"), ("email", Email), ("password", Password));
        var token = "barear " + Post("api/userlogin", null, ("username", Email), ("password", Password)).GetProperty("token").GetString();
        for (var i = 0; i < 4; i++)
        {
            Post("api/update-match-winning", token, ("UserTokenKey", token), ("is_win", "1"), ("coin", "150"));
        }

        var buy = Post("api/buy-charactor", token, ("product_id", "2"), ("product_name", "Kenta"), ("p_height", "1.85"), ("p_weight", "165.5"), ("price", "500"));
        if (!buy.GetProperty("success").GetBoolean())
        {
            throw new InvalidOperationException($"economy: the bench player could not buy Kenta: {buy}");
        }

        return token;
    }

    /// <summary>The real window drawing the shop while it pages: frames per second and the slowest frames, or null without a display.</summary>
    private static (double Fps, double P99, double Max)? Window(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("economy: no display; the window's paging is skipped (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")");
            return null;
        }

        var dll = Path.Combine(AppContext.BaseDirectory, "dohyo.dll");
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--scene", "Menu/ShopPaging", "--bench-frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DOHYO_AUDIO"] = "0";
        Console.WriteLine($"economy: the window draws {frames} frames of the shop paging (a page every 0.5 s of game time) ...");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.GetAwaiter().GetResult();
        var match = BenchLine().Match(stdout);
        if (process.ExitCode != 0 || !match.Success)
        {
            Console.Error.WriteLine($"economy: dohyo exited with {process.ExitCode}: {stdout}");
            return null;
        }

        Console.WriteLine($"  {match.Value.Trim()}");
        double Read(string name) => double.Parse(match.Groups[name].Value, CultureInfo.InvariantCulture);
        return (Read("fps"), Read("p99"), Read("max"));
    }

    private static double Median(List<double> sorted) => sorted[sorted.Count / 2];

    [GeneratedRegex(@"bench: .*fps=(?<fps>[0-9.]+) .*frame_ms_p99=(?<p99>[0-9.]+) frame_ms_max=(?<max>[0-9.]+)")]
    private static partial Regex BenchLine();

    /// <summary>The game's HTTP transport, noting when each answer is in: the moment the game could first act on it.</summary>
    private sealed class ArrivalClock : IHttpTransport
    {
        private readonly HttpClientTransport _http = new();
        private readonly ConcurrentDictionary<string, long> _arrived = new(StringComparer.Ordinal);

        public void Forget(string endpoint) => _arrived.TryRemove(endpoint, out _);

        public long ArrivedAt(string endpoint) =>
            _arrived.TryGetValue(endpoint, out var at) ? at : throw new InvalidOperationException($"economy: no answer from {endpoint}");

        public Task<HttpOutcome> SendAsync(OutgoingRequest request, CancellationToken cancellationToken)
        {
            var path = request.Address.AbsolutePath;
            var endpoint = path[(path.IndexOf("/v1/", StringComparison.Ordinal) + 4)..];
            return _http.SendAsync(request, cancellationToken).ContinueWith(
                done =>
                {
                    _arrived[endpoint] = Stopwatch.GetTimestamp();
                    return done.GetAwaiter().GetResult();
                },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        public void Dispose() => _http.Dispose();
    }
}
