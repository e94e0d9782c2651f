/*
 * Runs the game's HTTP layer against a real loopback server and checks both ends: what the server
 * received and what the PendingRequest holds afterwards. A test sets its answers on _server,
 * starts requests from the scene's Caller component inside game.Run, and takes delivery in a
 * following game.Step. On the headless clock that Step waits in real time for the answers, so a
 * slow server costs no game frames; the last test uses the system clock, where frames go on
 * meanwhile. A path with no answer set gets status 200 and the body "{}".
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Dohyo.Engine.Core;
using Dohyo.Engine.Routines;
using Dohyo.Engine.Scenes;
using Dohyo.Game.Platform;
using Dohyo.Game.Platform.Http;

namespace Dohyo.Game.Tests.Platform.Http;

public sealed class HttpRequestsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own port,
    /// answers and list of received requests.
    /// </summary>
    private readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The scene holds one object named "caller" with a Caller on it. The name matters: the
    /// time-out test looks for 'caller' in the error message.
    /// </summary>
    private static GameInstance Headless() => GameInstance.StartHeadless(new GameSettings
    {
        Scenes = [new SceneDefinition("Empty", _ => new SceneObject("caller").AddComponent<Caller>())],
    });

    [Fact]
    public void A_request_holds_the_clock_for_its_answer_and_is_delivered_in_the_next_frame()
    {
        // The server holds its answer until this source is completed, which lets the test choose
        // how long the answer takes.
        var slow = new TaskCompletionSource();
        _server.Answer("/v1/api/userdetails", 200, """{"success":true}""", slow.Task);
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();

        game.Run(() => caller.Fetch(_server.Address("/v1/api/userdetails")));
        var sentAt = game.Context.Time.FrameCount;
        // This has to be scheduled before the Step below, because that call blocks the test's
        // thread until the answer arrives. The release therefore comes from the thread pool after
        // 300 ms.
        _ = Task.Delay(300).ContinueWith(_ => slow.SetResult(), TaskScheduler.Default);

        game.Step(); // waits in real time for the server, then delivers
        // The wait of some 300 ms would be about 18 frames at 60 a second, yet the game clock
        // moved by only one.
        Assert.Equal(sentAt + 1, caller.AnsweredFrame);
        Assert.Equal(200, caller.Request!.Status);
        Assert.True(caller.Request.Succeeded);
        Assert.Equal("""{"success":true}""", caller.Request.Text);

        // timings after the answer are exact: the routine's 2 s wait ends 120 frames later
        game.RunUntil(() => caller.AfterWait, 5);
        Assert.Equal(sentAt + 1 + 120, caller.AfterWaitFrame);
    }

    [Fact]
    public void Several_requests_in_flight_are_all_answered_in_the_next_frame()
    {
        // The delay starts running here, not when the request arrives, so the request only waits
        // for what is left of the 200 ms.
        _server.Answer("/slow", 200, "slow", Task.Delay(200));
        _server.Answer("/fast", 200, "fast");
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();
        // Both requests leave in the same frame, so a single Step has to wait for the slower one
        // before it delivers either result.
        var (slow, fast) = game.Run(() => (caller.Http.Get(caller, _server.Address("/slow")), caller.Http.Get(caller, _server.Address("/fast"))));
        Assert.Equal(2, caller.Http.InFlightCount);

        game.Step();
        Assert.Equal(("slow", "fast"), (slow.Text, fast.Text));
        Assert.Equal(0, caller.Http.InFlightCount);
    }

    /// <summary>
    /// Three requests are sent and then read back from the server as raw method, path, headers and
    /// body. None of the paths has an answer set, since only the sending side matters here.
    /// </summary>
    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_exactly_the_headers_given()
    {
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        // The values hold characters that form encoding must change: "+" becomes %2B, "@" becomes
        // %40, a space becomes "+", "&" becomes %26 and "=" becomes %3D.
        game.Run(() => caller.Http.PostForm(caller, _server.Address("/v1/api/userlogin"),
            [("username", "ann+1@example.org"), ("password", "a b&c=d"), ("coin", "25")],
            [("Authorizations", "barear 0123abc")]));
        game.Run(() => caller.Http.PostForm(caller, _server.Address("/v1/api/leatherboard"), [], [("Authorizations", "")]));
        game.Run(() => caller.Http.Get(caller, _server.Address("/v1/api/userdetails?x=1"), [("Authorizations", "")]));
        game.Step();

        // The three connections are served concurrently, so their order of arrival is not fixed.
        // Sorting by path gives leatherboard, userdetails, userlogin, which is the order the next
        // line unpacks.
        var received = _server.Received.OrderBy(r => r.Path, StringComparer.Ordinal).ToList();
        var (board, details, login) = (received[0], received[1], received[2]);

        Assert.Equal(("POST", "/v1/api/userlogin"), (login.Method, login.Path));
        Assert.Equal("username=ann%2B1%40example.org&password=a+b%26c%3Dd&coin=25", login.Body);
        Assert.Equal("application/x-www-form-urlencoded", login.Header("Content-Type"));
        Assert.Equal("barear 0123abc", login.Header("Authorizations"));
        // Comparing the whole set of names makes the test fail if the client adds a header of its
        // own, such as a User-Agent.
        Assert.Equal(["Authorizations", "Content-Length", "Content-Type", "Host"], login.Headers.Select(h => h.Name).Order(StringComparer.OrdinalIgnoreCase));

        // an empty form is an empty body; an empty header value is still sent
        Assert.Equal(("POST", "", "0", ""), (board.Method, board.Body, board.Header("Content-Length"), board.Header("Authorizations")));
        Assert.Equal(("GET", "/v1/api/userdetails?x=1", ""), (details.Method, details.Path, details.Header("Authorizations")));
        // A GET has no body, so neither Content-Length nor Content-Type may appear.
        Assert.Equal(["Authorizations", "Host"], details.Headers.Select(h => h.Name).Order(StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The pair 399 and 400 pins the boundary between success and failure. A failing status is
    /// still an answer, so it counts as an HTTP error and not as a network error, and its body
    /// stays readable.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(399, true)]
    [InlineData(400, false)]
    [InlineData(401, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public void A_status_of_400_or_above_fails_with_its_status_and_body_kept(int status, bool succeeds)
    {
        _server.Answer("/v1/api/daily-bonus", status, """{"success":false,"msg":"no"}""");
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        var request = game.Run(() => caller.Http.PostForm(caller, _server.Address("/v1/api/daily-bonus"), [("amount", "10")]));
        game.Step();

        Assert.True(request.IsDone);
        Assert.Equal(succeeds, request.Succeeded);
        Assert.Equal(!succeeds, request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.Status);
        Assert.Equal("""{"success":false,"msg":"no"}""", request.Text);
        if (succeeds)
        {
            Assert.Null(request.Error);
        }
        else
        {
            // The comparison stops after the status, as in "HTTP/1.1 404 ", so the wording of the
            // server's reason phrase does not matter.
            Assert.StartsWith($"HTTP/1.1 {status} ", request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_delivered_in_the_next_frame()
    {
        // Port 0 makes the system pick a free port. Stopping the listener at once leaves a port
        // number on which nothing listens, so a connection to it is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();
        game.Run(() => caller.Fetch($"http://127.0.0.1:{port}/v1/api/userdetails"));
        var sentAt = game.Context.Time.FrameCount;
        game.Step();

        Assert.Equal(sentAt + 1, caller.AnsweredFrame);
        Assert.True(caller.Request!.IsNetworkError);
        Assert.False(caller.Request.Succeeded);
        // With no answer there is no status or body to report: the status stays 0 and the body is
        // empty, not null.
        Assert.Equal(0, caller.Request.Status);
        Assert.Empty(caller.Request.Body);
        Assert.False(string.IsNullOrWhiteSpace(caller.Request.Error));
    }

    /// <summary>
    /// The cases are an empty address, a relative one, and two absolute ones with another scheme.
    /// They fail through the request, as a refused connection does, so a caller needs no second
    /// error path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("api/userlogin")]
    [InlineData("ftp://127.0.0.1/v1/")]
    [InlineData("file:///etc/passwd")]
    public void An_address_that_is_not_http_fails_like_one_without_a_server(string address)
    {
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();
        var request = game.Run(() => caller.Http.Get(caller, address));
        Assert.False(request.IsDone); // never within the frame that sent it
        game.Step();

        Assert.True(request.IsNetworkError);
        Assert.Empty(_server.Received);
        Assert.Contains(game.Context.Log.Entries, e => e.Message.Contains("not an absolute http or https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// A line break would end the header and turn the rest of the value into a header line of its
    /// own. The whole request fails instead, with an error that names the header.
    /// </summary>
    [Fact]
    public void A_header_value_with_a_line_break_is_not_sent()
    {
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        var request = game.Run(() => caller.Http.Get(caller, _server.Address("/v1/api/userdetails"), [("Authorizations", "barear x\r\nX-Admin: 1")]));
        game.Step();

        Assert.True(request.IsNetworkError);
        Assert.Contains("Authorizations", request.Error, StringComparison.Ordinal);
        Assert.Empty(_server.Received);
    }

    [Fact]
    public void An_answer_whose_object_was_destroyed_is_dropped_but_the_request_still_reached_the_server()
    {
        // The gate keeps both answers back while the object is destroyed below. The requests share
        // a path and so share this answer and its gate.
        _server.Answer("/v1/api/update-match-winning", 200, """{"success":true}""", Task.Delay(100));
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();
        var handled = 0;
        // This one reports through a callback and the next through a routine, so both ways of
        // waiting for an answer are covered.
        var request = game.Run(() => caller.Http.PostForm(caller, _server.Address("/v1/api/update-match-winning"), [("is_win", "1")]).Then(_ => handled++));
        game.Run(() => caller.Fetch(_server.Address("/v1/api/update-match-winning")));
        game.Run(() => Component.Destroy(caller.SceneObject));

        game.Step();
        game.Step();

        Assert.Equal(2, _server.Received.Count);
        Assert.Equal(0, handled);
        // An abandoned request never counts as done, so code that polls IsDone must look at
        // IsAbandoned too.
        Assert.False(request.IsDone);
        Assert.True(request.IsAbandoned);
        Assert.Null(caller.AnsweredFrame);
        Assert.Equal(0, caller.Http.InFlightCount);
    }

    [Fact]
    public void A_callback_runs_on_the_main_thread_once_the_answer_is_delivered()
    {
        _server.Answer("/a", 200, "a");
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Step();
        var seen = new List<(string Text, long Frame, bool OnContext)>();
        // The callback records the frame it ran in and whether the game's context was current at
        // that moment.
        game.Run(() => caller.Http.Get(caller, _server.Address("/a"))
            .Then(r => seen.Add((r.Text, game.Context.Time.FrameCount, GameContext.CurrentOrNull == game.Context))));
        var sentAt = game.Context.Time.FrameCount;
        game.Step();
        // The second Step would add another entry to the list if the callback ran twice.
        game.Step();

        Assert.Equal([("a", sentAt + 1, true)], seen);
    }

    [Fact]
    public void A_caller_time_limit_fails_a_request_the_server_never_answers()
    {
        // This gate is never completed. The request ends by its own limit, and the server's wait
        // ends when the server is disposed.
        var never = new TaskCompletionSource();
        _server.Answer("/never", 200, "late", never.Task);
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        var request = game.Run(() => caller.Http.Get(caller, _server.Address("/never"), timeLimit: TimeSpan.FromMilliseconds(200)));
        game.Step();

        Assert.True(request.IsNetworkError);
        Assert.Contains("no answer within 0.2 s", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the hold directly with a short limit. The message must give the method, the address
    /// without its query, and the name of the calling object, but neither the query nor any form
    /// value.
    /// </summary>
    [Fact]
    public void The_hold_fails_naming_the_request_that_has_no_answer()
    {
        var never = new TaskCompletionSource();
        // The server looks answers up by path including the query. Without the query here the
        // lookup would miss, and the default answer would come at once.
        _server.Answer("/v1/api/leatherboard?token=secret", 200, "late", never.Task);
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        game.Run(() => caller.Http.PostForm(caller, _server.Address("/v1/api/leatherboard?token=secret"), [("password", "246810")]));

        var error = Assert.Throws<TimeoutException>(() => caller.Http.WaitForAnswers(TimeSpan.FromMilliseconds(200)));
        Assert.Contains($"POST http://127.0.0.1:{_server.Port}/v1/api/leatherboard", error.Message, StringComparison.Ordinal);
        Assert.Contains("'caller'", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("246810", error.Message, StringComparison.Ordinal);
        never.SetResult();
    }

    [Fact]
    public void An_image_download_gives_the_bytes_unchanged()
    {
        // All 256 byte values are sent. Those from 128 up, in this order, are not valid UTF-8, so
        // a detour through text would change them.
        var bytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _server.Answer("/pic.png", 200, bytes);
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        var image = game.Run(() => caller.Http.GetImage(caller, _server.Address("/pic.png")));
        game.Step();

        Assert.True(image.Succeeded);
        Assert.Equal(bytes, image.Body);
    }

    /// <summary>
    /// With a Content-Length the size is known before the body. Without one the body simply ends
    /// when the connection closes, so the limit has to be kept while reading. 5000 bytes exceed the
    /// cap of 4096 and 1000 do not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_longer_than_the_cap_fails(bool withoutLength)
    {
        _server.Answer("/big", 200, new byte[5000], withoutLength: withoutLength);
        _server.Answer("/small", 200, new byte[1000], withoutLength: withoutLength);
        using var game = Headless();
        var caller = game.Find<Caller>()!;
        var (big, small) = game.Run(() => (
            caller.Http.Send(caller, new OutgoingRequest(HttpMethod.Get, new Uri(_server.Address("/big"))) { MaxAnswerBytes = 4096 }),
            caller.Http.Send(caller, new OutgoingRequest(HttpMethod.Get, new Uri(_server.Address("/small"))) { MaxAnswerBytes = 4096 })));
        game.Step();

        Assert.True(big.IsNetworkError);
        Assert.Contains("longer than 4096 bytes", big.Error, StringComparison.Ordinal);
        Assert.Equal(1000, small.Body.Length);
    }

    [Fact]
    public async Task On_the_system_clock_frames_go_on_while_the_answer_is_on_its_way()
    {
        var gate = new TaskCompletionSource();
        _server.Answer("/wait", 200, "here", gate.Task);
        // Start, unlike StartHeadless, runs on the system clock, so the Steps below return
        // although the answer is still held back.
        using var game = GameInstance.Start(new GameSettings { Scenes = [new SceneDefinition("Empty", _ => new SceneObject("caller").AddComponent<Caller>())] });
        var caller = game.Find<Caller>()!;
        game.Step();
        game.Run(() => caller.Fetch(_server.Address("/wait")));
        for (var i = 0; i < 5; i++)
        {
            game.Step();
        }

        Assert.Null(caller.AnsweredFrame);
        var releasedAfter = game.Context.Time.FrameCount;
        gate.SetResult();
        // Bounded polling: up to 500 rounds of at least 10 ms, so about 5 s, before the assertions
        // below fail.
        for (var i = 0; i < 500 && caller.AnsweredFrame is null; i++)
        {
            await Task.Delay(10);
            game.Step();
        }

        // Comparing a null frame gives false, so this also fails when no answer came at all.
        Assert.True(caller.AnsweredFrame > releasedAfter);
        Assert.Equal("here", caller.Request!.Text);
    }

    private sealed class Caller : Component
    {
        public HttpRequests Http => Context.Platform().Http;

        public PendingRequest? Request { get; private set; }

        /// <summary>
        /// Stays null until the routine resumes after its request, which is how tests tell that no
        /// answer was delivered.
        /// </summary>
        public long? AnsweredFrame { get; private set; }

        public bool AfterWait { get; private set; }

        public long AfterWaitFrame { get; private set; }

        public void Fetch(string address) => StartRoutine(FetchRoutine(address));

        /// <summary>
        /// Yielding the request suspends the routine until delivery, so the first recorded frame is
        /// the delivery frame. The second shows how game time runs on from there.
        /// </summary>
        private IEnumerator FetchRoutine(string address)
        {
            Request = Http.Get(this, address, [("Authorizations", "")]);
            yield return Request;
            AnsweredFrame = Context.Time.FrameCount;
            yield return Wait.Seconds(2f);
            AfterWait = true;
            AfterWaitFrame = Context.Time.FrameCount;
        }
    }
}
