/*
 * Drives the house backend and social clients against a loopback server that refuses, garbles,
 * redirects or withholds its answers, and checks the errors, requests and log lines that result.
 * Connect builds a server and a connection to it for a test and registers both for disposal. The
 * clients hand their results to FrameThread instead of calling back directly, so a test makes a
 * call, takes the posted action with frame.Next() and runs it itself; only then are its callbacks'
 * results there to check. Tests of calls that need a session go through LogIn first.
 */
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The house clients against a loopback server that answers badly, or not at all.</summary>
public sealed class HouseClientFailureTests : IDisposable
{
    private readonly FrameThread frame = new();
    private readonly MemoryLog log = new();
    private readonly TempFolder folder = new();
    /// <summary>
    /// Disposed in the order added, and Connect adds a connection before its server, so the client
    /// is closed before the server it talks to.
    /// </summary>
    private readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        foreach (var item in owned)
            item.Dispose();
        folder.Dispose();
    }

    // Only the hanging answer gets a short deadline: on a loaded machine an answer that does come can
    // take longer than that, and would then be read as no answer at all.
    private HouseConnection Connect(Func<string, (int Status, byte[] Body, bool SaysLength)?> answer, Action<LoopbackServer>? arrange = null, double timeoutSeconds = 30)
    {
        // The server listens as soon as it is built, but its address is unknown to any client
        // until the settings below carry it. That makes arrange the right moment to set Redirect
        // or to keep a reference to the server.
        var server = new LoopbackServer(answer);
        arrange?.Invoke(server);
        var settings = new GameSettings();
        settings.Server.Url = server.Url("");
        settings.Http.TimeoutSeconds = timeoutSeconds;
        var connection = new HouseConnection(settings, frame.Post, log);
        owned.Add(connection);
        owned.Add(server);
        return connection;
    }

    private static (int, byte[], bool) Answer(int status, string body) => (status, Encoding.UTF8.GetBytes(body), true);

    /// <summary>
    /// The columns are the server's status, its body, the status the error must report and the
    /// start of its message. A null status means no answer, reported as 0. A 200 with an unusable
    /// body still reports 200, while the server's own error text is used when the body has one and
    /// "HTTP status 502" when it does not. Only the start is compared, because the JSON case goes
    /// on with the parser's details.
    /// </summary>
    public static TheoryData<int?, string, int, string> BadLogins => new()
    {
        { 200, "not json", 200, "the answer is not the expected JSON: " },
        { 200, "{}", 200, "the answer lacks the player id or the session ticket" },
        { 200, "null", 200, "the answer is empty" },
        { 401, """{"error":"Mã đăng nhập không hợp lệ"}""", 401, "Mã đăng nhập không hợp lệ" },
        { 502, "<html>bad gateway</html>", 502, "HTTP status 502" },
        { null, "", 0, "no answer within 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public void A_backend_answer_that_is_refused_malformed_or_missing_fails_the_call_with_a_readable_error(int? status, string body, int reported, string message)
    {
        // The silent case gets the 0.5 s deadline that its expected message names; the others keep
        // 30 s.
        var backend = new HouseGameBackend(Connect(_ => status is { } s ? Answer(s, body) : null, timeoutSeconds: status is null ? 0.5 : 30), frame.Post);
        BackendError? error = null;

        backend.LoginWithSocial("token", true, _ => Assert.Fail("a login from a bad answer"), e => error = e);
        // Next waits for the posted result and the second pair of parentheses runs it on this
        // thread, so error is set when the line is done.
        frame.Next()();

        Assert.Equal(reported, error!.Status);
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("LoginWithSocial failed", error.Report(), StringComparison.Ordinal);
        // The social token passed to the login must not turn up in the log, even when the login
        // fails.
        Assert.DoesNotContain(log.Lines, l => l.Contains("token", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_before_a_login_fail_without_reaching_the_server()
    {
        // Counted by the server's callback, so 0 afterwards shows that the call was turned down on
        // the client's side. The failure still arrives through a post, like that of a call that
        // was sent.
        var asked = 0;
        var backend = new HouseGameBackend(Connect(_ =>
        {
            asked++;
            return Answer(200, "{}");
        }), frame.Post);
        BackendError? error = null;

        backend.GetStatistics(_ => Assert.Fail("statistics without a session"), e => error = e);
        frame.Next()();

        Assert.Equal(0, error!.Status);
        Assert.Equal(0, asked);
    }

    /// <summary>
    /// Three kept files that must not log the player in: one that is not JSON, one past its expiry,
    /// and one still valid by its date that the server turns down with 401. Only the first is worth
    /// a warning and stays on disk, and only the last causes a request.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true, false)]
    [InlineData("""{"accessToken":"kept","id":"1","name":"Lan","expiresAt":"2020-01-01T00:00:00Z"}""", false, false)]
    [InlineData("""{"accessToken":"kept","id":"1","name":"Lan","expiresAt":"2999-01-01T00:00:00Z"}""", false, true)]
    public void A_kept_login_that_is_unreadable_expired_or_refused_starts_logged_out_and_only_an_unreadable_file_stays(string kept, bool warned, bool asksServer)
    {
        File.WriteAllText(folder.File(KeptLogin.FileName), kept);
        var paths = new List<string>();
        var connection = Connect(path =>
        {
            // The callback runs on the server's threads, not on the test's.
            lock (paths)
                paths.Add(path);
            return Answer(401, """{"error":"expired"}""");
        });
        var file = new KeptLogin(folder.Path, log, IrregularFiles.TestLimit);
        var social = new HouseSocialNetwork(new HeadlessHost().Runtime, connection, file, frame.Post, log);
        var ready = false;

        social.Initialize(() => ready = true);
        // Initializing may take more than one posted action, so they are run one after another
        // until ready is set. If they stop coming, Next fails the test.
        while (!ready)
            frame.Next()();

        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        Assert.Null(social.AccessToken);
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Line.Contains(KeptLogin.FileName, StringComparison.Ordinal)));
        Assert.Equal(asksServer ? ["/social/me"] : [], paths);
        // Lets the file work finish before the test looks at the disk, since a refused login's
        // file should be gone by then.
        file.Flush();
        Assert.Equal(warned, File.Exists(folder.File(KeptLogin.FileName)));
    }

    /// <summary>
    /// Distinctive enough that finding it in a log line or a request head can only mean the ticket
    /// itself.
    /// </summary>
    private const string Ticket = "ticket-for-home-only";

    /// <summary>The house server's answer to a login, which hands out <see cref="Ticket"/>.</summary>
    private static readonly (int, byte[], bool) LoggedIn = Answer(200, $$"""{"playerId":"p1","sessionTicket":"{{Ticket}}"}""");

    /// <summary>Logs in, so that the calls after it carry the session ticket.</summary>
    private void LogIn(HouseGameBackend backend)
    {
        backend.LoginWithSocial("token", true, _ => { }, e => Assert.Fail(e.Message));
        frame.Next()();
    }

    /// <summary>Each call that carries the session ticket, made once logged in.</summary>
    private static readonly Dictionary<string, Action<HouseGameBackend, Action<BackendError>>> TicketCalls = new()
    {
        ["/backend/leaderboard"] = (b, failed) => b.GetLeaderboard(new LeaderboardRequest("top_money", ProfileParts.DisplayName, 0, 100), _ => Assert.Fail("a leaderboard from elsewhere"), failed),
        ["/backend/display-name"] = (b, failed) => b.SetDisplayName("Lan", _ => Assert.Fail("a name from elsewhere"), failed),
        ["/backend/avatar-url"] = (b, failed) => b.SetAvatarUrl("http://house/social/1/picture", () => Assert.Fail("a picture set elsewhere"), failed),
    };

    public static TheoryData<string, string> Redirects()
    {
        var table = new TheoryData<string, string>();
        // Pairs the calls with both kinds of redirect, so the three calls give six rows.
        foreach (var call in TicketCalls.Keys)
        {
            table.Add(call, "elsewhere");
            table.Add(call, "in a loop");
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_call_with_the_session_ticket_follows_no_redirect_to_another_host_and_a_loop_only_a_few_times(string call, string redirect)
    {
        // Would accept the call with a 200, so the client alone has to keep the ticket from going
        // there.
        var foreign = new LoopbackServer(_ => Answer(200, "{}"));
        owned.Add(foreign);
        LoopbackServer? home = null;
        // The login is answered normally, because the ticket must exist before the call under
        // test. Redirect applies only to that call's path: 307 to the foreign server, or 308 back
        // to the same path, statuses under which a client keeps the method and body.
        var backend = new HouseGameBackend(Connect(path => path.StartsWith("/backend/login", StringComparison.Ordinal)
            ? LoggedIn
            : Answer(404, ""), server => (home = server).Redirect = path => !path.StartsWith(call, StringComparison.Ordinal) ? null
            : redirect == "elsewhere" ? (307, foreign.Url(path)) : (308, path)), frame.Post);
        LogIn(backend);
        BackendError? error = null;

        TicketCalls[call](backend, e => error = e);
        frame.Next()();

        Assert.Empty(foreign.Heads);
        Assert.StartsWith(redirect == "elsewhere" ? "redirected (307) to another origin, " + foreign.Url("") + ", which is not followed" : "redirected more than 3 times", error!.Message);
        // In a loop the first request and 3 followed redirects make 4 requests; the fourth
        // redirect is the one given up on. A redirect elsewhere stops after the first request.
        Assert.Equal(redirect == "elsewhere" ? 1 : 4, home!.Asked.Count(p => p.StartsWith(call, StringComparison.Ordinal)));
        // One line for a redirect that is followed, so 3 for the loop. The refused one shows up in
        // the error instead.
        Assert.Equal(redirect == "elsewhere" ? 0 : 3, log.Lines.Count(l => l.StartsWith("http: ", StringComparison.Ordinal) && l.Contains(" redirected (308) to " + home.Url(call), StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Contains(Ticket, StringComparison.Ordinal));
    }

    [Fact]
    public void A_redirect_within_the_house_server_is_followed_with_the_ticket_and_the_body_and_logged_once()
    {
        LoopbackServer? home = null;
        var backend = new HouseGameBackend(Connect(path => path switch
        {
            "/backend/login-with-social" => LoggedIn,
            "/v2/display-name" => Answer(200, """{"displayName":"Lan"}"""),
            _ => Answer(404, ""),
        }, server => (home = server).Redirect = path => path == "/backend/display-name" ? (307, "/v2/display-name") : null), frame.Post);
        LogIn(backend);
        string? named = null;

        backend.SetDisplayName("Lan", n => named = n, e => Assert.Fail(e.Message));
        frame.Next()();

        Assert.Equal("Lan", named);
        Assert.Equal(["/backend/login-with-social", "/backend/display-name", "/v2/display-name"], home!.Asked);
        // The login's head is skipped, since the ticket is only handed out in its answer. Both the
        // first request and the redirected one must carry it.
        Assert.All(home.Heads.Skip(1), h => Assert.Contains("X-Session-Ticket: " + Ticket, h, StringComparison.Ordinal));
        Assert.StartsWith("POST ", home.Heads.Last(), StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l == "http: POST " + home.Url("/backend/display-name") + " redirected (307) to " + home.Url("/v2/display-name"));
    }

    [Fact]
    public void A_leaderboard_request_called_off_hangs_up_on_the_server_and_answers_nobody()
    {
        LoopbackServer? home = null;
        var backend = new HouseGameBackend(Connect(path => path.StartsWith("/backend/login", StringComparison.Ordinal)
            ? LoggedIn
            : null, server => home = server), frame.Post);
        LogIn(backend);
        using var closing = new CancellationTokenSource();

        backend.GetLeaderboard(new LeaderboardRequest("top_money", ProfileParts.DisplayName), _ => Assert.Fail("a list after closing"), e => Assert.Fail("a failure after closing: " + e.Message), closing.Token);
        // The login and the leaderboard request make two. Cancelling before the second arrives
        // would leave the server no held connection to see closed.
        SpinWait.SpinUntil(() => home!.Asked.Count == 2, TimeSpan.FromSeconds(30));
        closing.Cancel();

        Assert.True(SpinWait.SpinUntil(() => !home!.HungUp.IsEmpty, TimeSpan.FromSeconds(30)), "the server never saw the request end");
        // A cancelled call must post neither a result nor a failure, so the queue has to stay
        // empty for a while after the hang-up.
        Assert.False(frame.TryNext(TimeSpan.FromMilliseconds(200), out _));
    }
}
