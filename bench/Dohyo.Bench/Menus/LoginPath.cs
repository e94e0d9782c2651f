using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;
using Dohyo.Game;
using Dohyo.Game.Accounts;
using Dohyo.Game.Layouts;
using Dohyo.Game.Platform.Http;
using Microsoft.Extensions.Logging;

namespace Dohyo.Bench.Menus;

/// <summary>
/// The real answer path, on the wall clock: a game on the system clock, paced at 60 frames a second as the
/// window paces it, logs in again and again against the real backend in this process over loopback HTTP. For
/// each log-in it times, from the moment the transport has the log-in's answer and the user-details answer,
/// to the end of the frame after which the menu is first drawn; and it times every frame, apart for the frames
/// during which a request was in flight, to show whether a request ever holds a frame up.
/// </summary>
internal static class LoginPath
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static Figures Run(int logins)
    {
        var folder = Directory.CreateTempSubdirectory("dohyo-menu-bench-");
        try
        {
            var backend = BackendHost.StartAsync(
                new BackendSettings
                {
                    DataDirectory = folder.FullName,
                    Urls = "http://127.0.0.1:0",
                    Guest = new GuestSettings(),
                    Limits = new LimitSettings { LoginsPerMinute = 100_000, SignupsPerMinute = 100_000 },
                },
                logging: l => l.SetMinimumLevel(LogLevel.Warning)).GetAwaiter().GetResult();
            try
            {
                return Measure(backend.BaseAddress, logins);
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

    private static Figures Measure(Uri backend, int logins)
    {
        var transport = new ArrivalClock();
        using var game = GameInstance.Start(new GameSettings
        {
            Name = "menu-bench-login",
            BackendAddress = backend,
            ConfigurePlatform = platform => platform.Http.Transport = transport,
        });
        var pace = Stopwatch.StartNew();
        var frames = new FrameTimes();
        var next = 0.0;

        void Frame()
        {
            // the window's pace: one frame every 1/60 s of wall time, whatever the frame itself took
            var wait = next - pace.Elapsed.TotalSeconds;
            if (wait > 0.001)
            {
                Task.Delay(TimeSpan.FromSeconds(wait)).GetAwaiter().GetResult();
            }

            next = Math.Max(next + FrameSeconds, pace.Elapsed.TotalSeconds);
            var before = game.Platform.Http.InFlight.ToArray();
            var started = Stopwatch.GetTimestamp();
            game.Step((float)FrameSeconds);
            var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var after = game.Platform.Http.InFlight;

            // a frame that only waited: requests were out before and after it, and it neither sent nor took an answer
            var waitedOnly = before.Length > 0 && after.Count == before.Length && after.All(before.Contains);
            frames.Add(took, waitedOnly ? FrameKind.Waiting : before.Length == 0 && after.Count == 0 ? FrameKind.Idle : FrameKind.SendOrAnswer);
        }

        void Until(Func<bool> condition, string what)
        {
            var limit = pace.Elapsed.TotalSeconds + 15;
            while (!condition())
            {
                if (pace.Elapsed.TotalSeconds > limit)
                {
                    throw new TimeoutException($"menu: no {what} within 15 s");
                }

                Frame();
            }
        }

        const string Email = "bench.rikishi@example.com";
        const string Password = "Yokozuna#2026";
        var fromLogin = new List<double>(logins);
        var fromDetails = new List<double>(logins);
        Until(() => game.Find<LoginManager>() is { } l && !l.LoadingScreen.ActiveSelf, "log-in screen");
        game.Run(() => game.Find<LoginManager>()!.StartRoutine(SignUp(game.Find<LoginManager>()!, Email, Password)));
        Until(() => game.Find<LoginManager>()!.pupupScreen.ActiveSelf, "sign-up answer");

        // the first round warms the code paths up (JIT, the connection); it is not counted
        for (var i = -1; i < logins; i++)
        {
            if (i == 0)
            {
                frames = new FrameTimes();
                transport.LongestSendMicroseconds = 0;
            }

            var login = game.Find<LoginManager>()!;
            transport.Clear();
            game.Run(() => login.StartRoutine(login.LoginWithInfo(Email, Password)));
            Until(() => game.ActiveSceneName == GameScenes.Menu, "menu");

            // the window draws right after this frame: the menu's first drawn frame
            var drawn = Stopwatch.GetTimestamp();
            if (i >= 0)
            {
                fromLogin.Add(Stopwatch.GetElapsedTime(transport.ArrivedAt("api/userlogin"), drawn).TotalMilliseconds);
                fromDetails.Add(Stopwatch.GetElapsedTime(transport.ArrivedAt("api/userdetails"), drawn).TotalMilliseconds);
            }

            Frame();
            game.Run(() => game.Find<Signout>()!.SignoutAPi());
            Until(() => game.ActiveSceneName == GameScenes.Login && game.Find<LoginManager>() is { } l && !l.LoadingScreen.ActiveSelf, "log-in screen");
        }

        return new Figures(fromLogin, fromDetails, frames, transport.LongestSendMicroseconds);
    }

    private static System.Collections.IEnumerator SignUp(LoginManager login, string email, string password)
    {
        login.s_username_ip.Text = "Bench Rikishi";
        login.s_email_IP.Text = email;
        login.s_pass_IP.Text = password;
        return login.SignInWithInfo();
    }

    /// <summary>What one run measured: log-in to first menu frame, in milliseconds, and the frames' own times.</summary>
    public sealed record Figures(List<double> FromLogin, List<double> FromDetails, FrameTimes Frames, double LongestSendMicroseconds)
    {
        public string Summary()
        {
            FromLogin.Sort();
            FromDetails.Sort();
            return string.Create(CultureInfo.InvariantCulture,
                $"logins={FromLogin.Count} login_answer_to_menu_ms_median={FromLogin[FromLogin.Count / 2]:0.0} login_answer_to_menu_ms_max={FromLogin[^1]:0.0} " +
                $"details_answer_to_menu_ms_median={FromDetails[FromDetails.Count / 2]:0.0} details_answer_to_menu_ms_max={FromDetails[^1]:0.0} " +
                $"beyond_1s_wait_ms_max={FromDetails[^1] - 1000:0.0} {Frames.Summary()} send_call_us_max={LongestSendMicroseconds:0}");
        }
    }

    public enum FrameKind
    {
        /// <summary>No request out.</summary>
        Idle,

        /// <summary>Requests out the whole frame, none sent or answered in it: the game going on while it waits.</summary>
        Waiting,

        /// <summary>A frame that sent a request or took an answer (and so also ran what the answer started).</summary>
        SendOrAnswer,
    }

    /// <summary>Frame times by what the frame had to do with requests.</summary>
    public sealed class FrameTimes
    {
        private readonly Dictionary<FrameKind, List<double>> _times = new()
        {
            [FrameKind.Idle] = [],
            [FrameKind.Waiting] = [],
            [FrameKind.SendOrAnswer] = [],
        };

        public void Add(double milliseconds, FrameKind kind) => _times[kind].Add(milliseconds);

        public string Summary()
        {
            static double P99(List<double> values) => values.Count == 0 ? 0 : values[Math.Min(values.Count - 1, (int)(values.Count * 0.99))];
            static double Max(List<double> values) => values.Count == 0 ? 0 : values[^1];
            var parts = new List<string>();
            foreach (var (kind, name) in new[] { (FrameKind.Waiting, "waiting"), (FrameKind.SendOrAnswer, "send_or_answer"), (FrameKind.Idle, "idle") })
            {
                var values = _times[kind];
                values.Sort();
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name}_frames={values.Count} {name}_frame_ms_p99={P99(values):0.00} {name}_frame_ms_max={Max(values):0.00}"));
            }

            return string.Join(' ', parts);
        }
    }

    /// <summary>
    /// The game's own HTTP transport, noting when each answer is in (the moment the game could first act on it)
    /// and how long the main thread spends handing a request over.
    /// </summary>
    private sealed class ArrivalClock : IHttpTransport
    {
        private readonly HttpClientTransport _http = new();
        private readonly ConcurrentDictionary<string, long> _arrived = new(StringComparer.Ordinal);

        public double LongestSendMicroseconds { get; set; }

        public void Clear() => _arrived.Clear();

        public long ArrivedAt(string endpoint) =>
            _arrived.TryGetValue(endpoint, out var at) ? at : throw new InvalidOperationException($"menu: no answer from {endpoint}");

        public Task<HttpOutcome> SendAsync(OutgoingRequest request, CancellationToken cancellationToken)
        {
            var started = Stopwatch.GetTimestamp();
            var answer = _http.SendAsync(request, cancellationToken);
            LongestSendMicroseconds = Math.Max(LongestSendMicroseconds, Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            var path = request.Address.AbsolutePath;
            var endpoint = path[(path.IndexOf("/v1/", StringComparison.Ordinal) + 4)..];
            return answer.ContinueWith(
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
