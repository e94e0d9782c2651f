/*
 * Measures the backend's request rates and latencies against a freshly seeded temporary database.
 * RunAsync seeds the store, closes it, starts a Server on the same directory, then sends each
 * endpoint's load through MeasureAsync, which takes a function that builds one request per client
 * number. The session strings made while seeding are the credentials of the later requests, so
 * seeding has to come first. The server is disposed when the try block ends, before the finally
 * block deletes the directory. The exit code reports whether the runs other than the log-ins got
 * nothing but 200 answers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Dohyo.BackendServer;
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Storage;
using Microsoft.Extensions.Logging;

namespace Dohyo.Bench.Backend;

/// <summary>
/// Seeds a SQLite backend with many players, runs it as its own process (or in this one), and drives it with
/// concurrent keep-alive clients: the trivial health endpoint, the user details read, the leaderboard, a mix of
/// match reports and buys from eight writers, and the log-in, each for a fixed time; then the details reads and
/// the log-ins at once. Ends with the summary line.
/// </summary>
public sealed class BackendBench : IBenchmark
{
    public string Name => "backend";

    public string Description => "REST backend: rate and p50/p99 per endpoint next to a trivial one [--users N --clients N --seconds N --in-process]";

    public int Run(string[] args) => RunAsync(Options.Parse(args)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(Options options)
    {
        // The load generator's own collections would show up as server latency.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        var data = Path.Combine(Path.GetTempPath(), $"dohyo-backend-bench-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try
        {
            var sessions = await SeedAsync(data, options);
            await using var server = await Server.StartAsync(data, options);
            Console.WriteLine($"backend: serving {server.BaseAddress} ({(options.InProcess ? "in this process" : "own process")})");

            using var http = new HttpClient(new SocketsHttpHandler
            {
                // The reads and the log-ins run at once at the end, each client on its own connection.
                MaxConnectionsPerServer = options.Clients + (Environment.ProcessorCount * 2),
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            })
            { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };

            // The leading slash drops the path of the base address, so this goes to /health at the
            // root of the host, while the relative "api/..." addresses below stay under the base
            // path.
            HttpRequestMessage Health(int client) => new(HttpMethod.Get, new Uri(server.BaseAddress, "/health"));
            HttpRequestMessage Details(int client)
            {
                var request = new HttpRequestMessage(HttpMethod.Get, "api/userdetails");
                // There can be fewer sessions than clients, as with 3 users and 256 clients, so
                // the index wraps: client 4 then shares session 1.
                request.Headers.TryAddWithoutValidation("Authorizations", sessions[client % sessions.Count]);
                return request;
            }

            HttpRequestMessage Board(int client)
            {
                var request = new HttpRequestMessage(HttpMethod.Post, "api/leatherboard") { Content = new ByteArrayContent([]) };
                request.Headers.TryAddWithoutValidation("Authorizations", sessions[client % sessions.Count]);
                return request;
            }

            // A fresh server compiles its hot paths in the first seconds; no endpoint should be measured during that.
            await MeasureAsync("warm-up, all three", http, options.Clients, 2, client => (client % 3) switch
            {
                0 => Health(client),
                1 => Details(client),
                _ => Board(client),
            });
            var health = await MeasureAsync("health (trivial)", http, options.Clients, options.Seconds, Health);
            var details = await MeasureAsync("api/userdetails", http, options.Clients, options.Seconds, Details);
            var board = await MeasureAsync("api/leatherboard", http, options.Clients, options.Seconds, Board);

            // Writers each go through their own players, reporting matches and now and then buying the next fighter.
            var writes = await MeasureAsync($"write mix ({WriteMixWriters} writers)", http, WriteMixWriters, options.Seconds, WriteMix(sessions));

            // No password is given for the seeded players, so the log-in run needs accounts signed
            // up here with a password it knows.
            var accounts = await SignUpAsync(http, Math.Min(16, options.Clients));
            // At most two log-in clients per core: 256 clients on 8 cores become 16. The
            // connection limit above adds the same two per core, so reads and log-ins together
            // never wait for a connection.
            var loginClients = Math.Min(options.Clients, Environment.ProcessorCount * 2);
            HttpRequestMessage Login(int client) => new(HttpMethod.Post, "api/userlogin")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("username", accounts[client % accounts.Count]), KeyValuePair.Create("password", "bench-password")]),
            };
            var login = await MeasureAsync("api/userlogin", http, loginClients, options.Seconds, Login, honourRetryAfter: true);
            var hashes = HashesPerSecondPerCore();
            var hashing = new PasswordSettings().ConcurrentHashes;
            // Sets the log-in rate against what hashing alone would allow. With 10 hashes/s per
            // core, 8 cores and 40 log-ins/s the first share is 40 / 80 = 50%; if 4 may hash at
            // once, the second is 40 / 40 = 100%.
            Console.WriteLine(FormattableString.Invariant(
                $"backend: password hash PBKDF2-SHA256 {PasswordSettings.ProductionIterations} iterations: {hashes:F1} hashes/s on one core; ") +
                FormattableString.Invariant($"log-in {login.OkRate:F0}/s on {Environment.ProcessorCount} cores = {login.OkRate / (hashes * Environment.ProcessorCount):P0} of their hash rate, ") +
                FormattableString.Invariant($"{login.OkRate / (hashes * hashing):P0} of the {hashing} that may hash at once"));

            // The same log-in load at once with the details reads: the reads must keep answering.
            var both = await Task.WhenAll(
                MeasureAsync("api/userdetails while log-ins run", http, options.Clients, options.Seconds, Details),
                MeasureAsync("api/userlogin next to the reads", http, loginClients, options.Seconds, Login, honourRetryAfter: true));
            var readsDuringLogins = both[0];

            // The rate of the details read as a share of the trivial endpoint's: 5,000 against
            // 20,000 requests per second gives 0.25. This factors out much of the cost of HTTP and
            // of the client itself.
            var ratio = details.Rate / health.Rate;
            Console.WriteLine(FormattableString.Invariant(
                $"backend: userdetails_ratio={ratio:F2} userdetails_p99_ms={details.P99:F2} leaderboard_p99_ms={board.P99:F2} hashes_per_s_per_core={hashes:F1} ") +
                FormattableString.Invariant(
                $"write_mix_p99_ms={writes.P99:F2} write_mix_max_ms={writes.Max:F2} reads_during_logins_per_s={readsDuringLogins.OkRate:F0} logins_per_s={both[1].OkRate:F0}"));
            // Log-in errors are left out of the exit code, because a 429 counts as an error in
            // MeasureAsync and is an expected answer in those runs.
            return details.Errors + board.Errors + health.Errors + writes.Errors + readsDuringLogins.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (!options.Keep)
            {
                // Pooled connections keep the database file open after they are closed, and
                // Windows refuses to delete an open file, so the pools are emptied before the
                // directory goes.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                TryDelete(data);
            }
        }
    }

    /// <summary>Loads the players in bulk and opens sessions for the clients straight in the store.</summary>
    private static async Task<List<string>> SeedAsync(string data, Options options)
    {
        // The server later gets the same directory through --data, so the file name must be the
        // one it opens there. The store is disposed when this method returns, before the server
        // starts.
        await using var store = new SqliteBackendStore(Path.Combine(data, "dohyo-backend.db"));
        await store.MigrateAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
        Console.WriteLine($"backend: seeding {options.Users:N0} users in one transaction");
        var clock = Stopwatch.StartNew();
        await store.BulkInsertUsersAsync(Players(options.Users), count => Console.WriteLine($"backend:   {count:N0} users, {clock.Elapsed.TotalSeconds:F1} s"));
        Console.WriteLine($"backend: seeded {options.Users:N0} users in {clock.Elapsed.TotalSeconds:F1} s");

        // A fixed seed draws the same player ids in each run with the same options, which keeps
        // runs comparable. Two sessions may draw the same player.
        var random = new Random(7);
        var sessions = new List<string>();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // One session per client, but no more than there are users, and at least one even with
        // zero users, so that the modulo on the session count has something to divide by.
        for (var i = 0; i < Math.Min(options.Clients, Math.Max(1, options.Users)); i++)
        {
            // The store receives just the hash of the token; the plain token lives on in the
            // returned list, for the clients to send.
            var token = Secrets.NewToken();
            // Seeded players have ids 1..N; the guest account is made later, by the server.
            await store.CreateSessionAsync(Secrets.Hash(token), random.NextInt64(1, options.Users + 1), now, maxSessions: 0);
            // The prefix is part of the stored string, so the header and the UserTokenKey form
            // field both carry it.
            sessions.Add("barear " + token);
        }

        return sessions;
    }

    /// <summary>
    /// A lazy iterator: each player is made when the bulk insert asks for the next one, so this
    /// method never holds a million of them in memory. The fixed seed repeats the same scores in
    /// each run.
    /// </summary>
    private static IEnumerable<SeedUser> Players(int count)
    {
        var random = new Random(42);
        var start = DateTimeOffset.UtcNow.AddYears(-1).ToUnixTimeMilliseconds();
        for (var i = 1; i <= count; i++)
        {
            // A third of the accounts never played, like players who tried the game once.
            var matches = random.Next(3) == 0 ? 0 : random.Next(1, 200);
            // The upper bound of Next is exclusive, so wins runs from 0 to matches inclusive, and
            // an account with 0 matches gets 0 wins.
            var wins = random.Next(0, matches + 1);
            // The index makes each name and address unique, and start + i gives each player a
            // timestamp one millisecond after the one before.
            yield return new SeedUser($"Player {i}", $"player{i}@bench.dohyo.local", random.Next(0, 5000), wins, matches, start + i);
        }
    }

    private const int WriteMixWriters = 8;

    /// <summary>
    /// Height and weight are text and go into the form unchanged; id and price are numbers that
    /// WriteMix formats with the invariant culture.
    /// </summary>
    private static readonly (int Id, string Name, string Height, string Weight, int Price)[] _forSale =
    [
        (2, "Kenta", "1.85", "165.5", 500), (3, "Daichi", "1.9", "180", 1000), (4, "Takeshi", "1.75", "140", 1500), (5, "Ryu", "1.95", "195.5", 2000),
    ];

    /// <summary>Match reports of writer w's own players, with a buy of the next fighter every fourth request.</summary>
    private static Func<int, HttpRequestMessage> WriteMix(List<string> sessions)
    {
        // One counter per writer. MeasureAsync has a client wait for its answer before it asks for
        // the next request, so each slot is touched by one request at a time and needs no lock.
        var sent = new int[WriteMixWriters];
        return writer =>
        {
            var n = sent[writer]++;
            // Splits the sessions into equal blocks: with 256 sessions each writer has 32, and
            // writer 2 walks through 64 to 95. With fewer than 8 sessions the block size is 0 and
            // all writers use session 0.
            var mine = sessions.Count / WriteMixWriters;
            var session = sessions[(writer * mine) + (n % Math.Max(1, mine))];
            HttpRequestMessage request;
            // Requests 3, 7, 11 and 15 buy entries 0, 1, 2 and 3 of the list, and request 19
            // starts over at entry 0.
            if (n % 4 == 3)
            {
                var fighter = _forSale[(n / 4) % _forSale.Length];
                request = new HttpRequestMessage(HttpMethod.Post, "api/buy-charactor")
                {
                    Content = new FormUrlEncodedContent([
                        KeyValuePair.Create("product_id", fighter.Id.ToString(CultureInfo.InvariantCulture)), KeyValuePair.Create("product_name", fighter.Name),
                        KeyValuePair.Create("p_height", fighter.Height), KeyValuePair.Create("p_weight", fighter.Weight),
                        KeyValuePair.Create("price", fighter.Price.ToString(CultureInfo.InvariantCulture))]),
                };
            }
            else
            {
                // The three reports before each buy send is_win as 1, 2, 1, since n % 4 is 0, 1
                // and 2 there. This endpoint gets the session in the form as well as in the
                // header.
                request = new HttpRequestMessage(HttpMethod.Post, "api/update-match-winning")
                {
                    Content = new FormUrlEncodedContent([
                        KeyValuePair.Create("UserTokenKey", session), KeyValuePair.Create("is_win", n % 2 == 0 ? "1" : "2"), KeyValuePair.Create("coin", "50")]),
                };
            }

            request.Headers.TryAddWithoutValidation("Authorizations", session);
            return request;
        };
    }

    /// <summary>
    /// Signs up in parallel and returns the addresses in the order the answers came, which is not
    /// the order of i. A refused sign-up throws and ends the whole benchmark.
    /// </summary>
    private static async Task<List<string>> SignUpAsync(HttpClient http, int count)
    {
        var emails = new List<string>();
        Console.WriteLine($"backend: signing up {count} accounts for the log-in run");
        await Parallel.ForEachAsync(Enumerable.Range(0, count), async (i, _) =>
        {
            var email = $"login{i}.{Guid.NewGuid():N}@bench.dohyo.local";
            using var response = await http.PostAsync("api/signup", new FormUrlEncodedContent(
                [KeyValuePair.Create("full_name", "Bench"), KeyValuePair.Create("email", email), KeyValuePair.Create("password", "bench-password")]));
            response.EnsureSuccessStatusCode();
            // The sign-ups finish on several threads, and List is not made for concurrent Add.
            lock (emails)
            {
                emails.Add(email);
            }
        });
        return emails;
    }

    /// <summary>
    /// Hashes one after another on a single thread for at least two seconds and at least three
    /// hashes, so a slow machine still gives a usable figure: at 0.9 s per hash it stops after 3
    /// hashes and 2.7 s, at 1.1 hashes/s.
    /// </summary>
    private static double HashesPerSecondPerCore()
    {
        var hasher = new PasswordHasher(PasswordSettings.ProductionIterations);
        var clock = Stopwatch.StartNew();
        var count = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(2) || count < 3)
        {
            _ = hasher.Hash("bench-password");
            count++;
        }

        return count / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Runs <paramref name="clients"/> clients for a warm-up second and <paramref name="seconds"/> measured ones. With
    /// <paramref name="honourRetryAfter"/> a client told 429 waits as long as Retry-After says, as a client of ours
    /// would, instead of measuring how fast the server refuses.
    /// </summary>
    private static async Task<Result> MeasureAsync(string name, HttpClient http, int clients, int seconds, Func<int, HttpRequestMessage> request,
        bool honourRetryAfter = false)
    {
        Console.WriteLine($"backend: {name}: {clients} clients, 1 s warm-up, {seconds} s measured");
        var warmUp = TimeSpan.FromSeconds(1);
        var measured = TimeSpan.FromSeconds(seconds);
        // Each worker appends to its own list, so recording a latency needs no lock. A slot stays
        // null until its worker has started, which is why the progress sum uses l?.Count.
        var latencies = new List<double>[clients];
        var errors = 0;
        var ok = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client] = new List<double>(4096);
            var sink = new byte[16 * 1024];
            // The time is checked only before a request is sent. A request under way at the end is
            // still finished and recorded, while the rates divide by the nominal seconds.
            while (clock.Elapsed < warmUp + measured)
            {
                // The message is built before the timestamp is taken, so the cost of forms and
                // headers is not part of the latency.
                using var message = request(client);
                var started = Stopwatch.GetTimestamp();
                // Returns as soon as the headers are in, without HttpClient buffering the body.
                // The body is drained below, inside the timed span, which also lets the connection
                // be used again.
                using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead);
                // Read the whole body into one reused buffer, so the client's own garbage does not become latency.
                await using (var body = await response.Content.ReadAsStreamAsync())
                {
                    while (await body.ReadAsync(sink) > 0)
                    {
                    }
                }

                var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                // Counts from the first request on, warm-up included, so an early failure also
                // shows in the result; the ok count covers the measured time only.
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref errors);
                }

                // The moment of completion decides: a request sent during warm-up and answered
                // after it is recorded with its full latency.
                if (clock.Elapsed > warmUp)
                {
                    mine.Add(took);
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref ok);
                    }
                }

                // Waits after the sample is taken, so the pause lowers this client's rate but not
                // its latency. Only a Retry-After given in seconds has a Delta; one given as a
                // date is ignored here.
                if (honourRetryAfter && response.StatusCode == HttpStatusCode.TooManyRequests && response.Headers.RetryAfter?.Delta is { } wait)
                {
                    await Task.Delay(wait);
                }
            }
        })).ToArray();
        // Prints a line about once a second until the workers are done. It sleeps after each
        // check, so it can outlast the last worker by up to a second; that time is not part of any
        // rate.
        var progress = Task.Run(async () =>
        {
            while (!workers.All(w => w.IsCompleted))
            {
                await Task.Delay(1000);
                var done = latencies.Sum(l => l?.Count ?? 0);
                Console.WriteLine($"backend:   {name}: {clock.Elapsed.TotalSeconds:F0} s, {done:N0} measured requests");
            }
        });
        // A request that throws faults its worker, and the exception comes out here and ends the
        // run; an answer with another status is merely counted.
        await Task.WhenAll(workers);
        await progress;

        // The lists no longer change once the workers are done, so they can be merged without a
        // lock. Percentile and all[^1] rely on the ascending order.
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Rate counts every measured answer and OkRate just the 200s: 50,000 answers in 5 s with
        // 40,000 of them 200 give 10,000 and 8,000.
        var result = new Result(all.Length / measured.TotalSeconds, ok / measured.TotalSeconds, Percentile(all, 0.50), Percentile(all, 0.99),
            all.Length == 0 ? double.NaN : all[^1], errors);
        Console.WriteLine(FormattableString.Invariant(
            $"backend: {name,-18} {result.Rate,10:F0} req/s   p50 {result.P50,7:F2} ms   p99 {result.P99,7:F2} ms   max {result.Max,8:F2} ms   ") +
            FormattableString.Invariant($"errors {errors}{(errors > 0 ? $" ({result.OkRate:F0} ok/s)" : "")}"));
        return result;
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 150 values p99 is ceil(148.5) = 149, so index 148. p
    /// must be above 0, or the index would be -1. An empty array gives NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>
    /// Called from a finally block, where a throw would replace the exit code or the exception on
    /// its way out, so an IOException just leaves the directory behind.
    /// </summary>
    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Requests per second, of them answered 200 per second, latencies and the count of non-200 answers.</summary>
    private sealed record Result(double Rate, double OkRate, double P50, double P99, double Max, int Errors);

    private sealed record Options(int Users, int Clients, int Seconds, bool InProcess, bool Keep)
    {
        public static Options Parse(string[] args)
        {
            // Takes the value after the first occurrence of the name. A missing name, or a name
            // that ends the line without a value, gives the fallback; text that is not a number
            // throws.
            int Int(string name, int fallback)
            {
                var at = Array.IndexOf(args, name);
                return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
            }

            return new Options(Int("--users", 1_000_000), Int("--clients", 256), Int("--seconds", 5), args.Contains("--in-process"), args.Contains("--keep"));
        }
    }

    /// <summary>The backend under load: the dohyo-backend executable next to this one, or a host in this process.</summary>
    private sealed class Server : IAsyncDisposable
    {
        /// <summary>
        /// StartAsync sets one of these two, depending on the mode, and DisposeAsync stops
        /// whichever is set.
        /// </summary>
        private Process? _process;
        private BackendHost? _host;

        public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

        public static async Task<Server> StartAsync(string data, Options options)
        {
            var server = new Server();
            var port = FreePort();
            // Raises the per-minute limits far above what the clients can send, so the log-in and
            // sign-up figures are not cut off by them.
            string[] limits = ["--Limits:LoginsPerMinute=100000000", "--Limits:SignupsPerMinute=100000000", "--Limits:RecoveryPerMinute=100000000"];
            if (options.InProcess)
            {
                var settings = SettingsLoader.Load([.. limits, "--data", data, "--urls", $"http://127.0.0.1:{port}"], new Dictionary<string, string?>());
                server._host = await BackendHost.StartAsync(settings, logging: l => l.SetMinimumLevel(LogLevel.Warning));
                server.BaseAddress = server._host.BaseAddress;
                return server;
            }

            var executable = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "dohyo-backend.exe" : "dohyo-backend");
            var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // ArgumentList quotes each entry itself, so a temporary path with spaces still arrives
            // as one argument.
            foreach (var arg in (string[])[.. limits, "--data", data, "--urls", $"http://127.0.0.1:{port}"])
            {
                start.ArgumentList.Add(arg);
            }

            // Set for the child process only: it runs with the server garbage collector, whatever
            // this process uses.
            start.Environment["DOTNET_gcServer"] = "1";
            server._process = Process.Start(start) ?? throw new InvalidOperationException("dohyo-backend did not start");
            // The output is thrown away but must be read: a redirected pipe that nobody drains
            // fills up and blocks the child at its next write.
            server._process.OutputDataReceived += (_, e) => { };
            server._process.ErrorDataReceived += (_, e) =>
            {
                // A null Data marks the end of the stream, not an empty line.
                if (e.Data is not null)
                {
                    Console.Error.WriteLine($"dohyo-backend: {e.Data}");
                }
            };
            server._process.BeginOutputReadLine();
            server._process.BeginErrorReadLine();
            // The trailing slash matters: without it "api/userdetails" would replace v1 instead of
            // following it.
            server.BaseAddress = new Uri($"http://127.0.0.1:{port}/v1/");

            // Polls the health endpoint until it answers with success, so no measurement starts
            // before the server listens.
            using var probe = new HttpClient();
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                try
                {
                    using var response = await probe.GetAsync(new Uri(server.BaseAddress, "/health"));
                    if (response.IsSuccessStatusCode)
                    {
                        return server;
                    }
                }
                catch (HttpRequestException) when (deadline.Elapsed < TimeSpan.FromSeconds(60) && !server._process.HasExited)
                {
                    await Task.Delay(100);
                }
            }
        }

        /// <summary>
        /// Port 0 lets the system pick a free port. The listener is closed on return, so that the
        /// server can bind the same number.
        /// </summary>
        private static int FreePort()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }

        public async ValueTask DisposeAsync()
        {
            if (_host is not null)
            {
                await _host.DisposeAsync();
            }

            if (_process is { HasExited: false })
            {
                _process.Kill(entireProcessTree: true);
                // Kill does not wait. The process must be gone before the caller deletes the data
                // directory, because it holds the database open until then.
                await _process.WaitForExitAsync();
            }

            _process?.Dispose();
        }
    }
}
