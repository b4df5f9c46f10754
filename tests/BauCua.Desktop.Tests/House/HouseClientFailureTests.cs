/*
 * Each test wires a house client to a loopback server whose answer it chooses, and checks what the
 * caller is told. Replies are posted to a FrameThread, and the test takes them off with Next and
 * runs them itself, so a callback fires only where the test calls it. Connect builds the server
 * and connection and registers both for disposal. The tests cover failed logins, calls made
 * without a session, and a login file that can't be used at the next start.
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
    private readonly List<IDisposable> owned = [];

    /// <summary>
    /// Items go in the order they were added, so a connection closes before its server; the folder
    /// follows once nothing registered is left open.
    /// </summary>
    public void Dispose()
    {
        foreach (var item in owned)
            item.Dispose();
        folder.Dispose();
    }

    // Only the hanging answer gets a short deadline: on a loaded machine an answer that does come can
    // take longer than that, and would then be read as no answer at all.
    private HouseConnection Connect(Func<string, (int Status, byte[] Body, bool SaysLength)?> answer, double timeoutSeconds = 30)
    {
        var server = new LoopbackServer(answer);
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
    /// The columns are the status served, the body, the status reported and how the message begins.
    /// A 200 with a useless body still fails and keeps its 200. The 401 passes on the server's own
    /// error text, the 502 has no JSON to take one from and falls back to its code, and a null
    /// status means no answer, reported as 0.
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
        // The 0.5 seconds must agree with the text of the last row, which names the deadline.
        var backend = new HouseGameBackend(Connect(_ => status is { } s ? Answer(s, body) : null, status is null ? 0.5 : 30), frame.Post);
        BackendError? error = null;

        backend.LoginWithSocial("token", true, _ => Assert.Fail("a login from a bad answer"), e => error = e);
        // Takes the one posted outcome and runs it on this thread; error is still null until then.
        frame.Next()();

        Assert.Equal(reported, error!.Status);
        // Only the beginning is compared, because the JSON parser's own wording may follow.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("LoginWithSocial failed", error.Report(), StringComparison.Ordinal);
        // The token given to the login must not leak into the log on any of these failures.
        Assert.DoesNotContain(log.Lines, l => l.Contains("token", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_before_a_login_fail_without_reaching_the_server()
    {
        // Counted in the handler, so a request would show even if its answer were ignored.
        var asked = 0;
        var backend = new HouseGameBackend(Connect(_ =>
        {
            asked++;
            return Answer(200, "{}");
        }), frame.Post);
        BackendError? error = null;

        backend.GetStatistics(_ => Assert.Fail("statistics without a session"), e => error = e);
        // The failure is found locally but still arrives as a posted action, as a server's answer
        // would.
        frame.Next()();

        Assert.Equal(0, error!.Status);
        Assert.Equal(0, asked);
    }

    [Theory]
    [InlineData("{ not json", true, false)]
    [InlineData("""{"accessToken":"kept","id":"1","name":"Lan","expiresAt":"2020-01-01T00:00:00Z"}""", false, false)]
    [InlineData("""{"accessToken":"kept","id":"1","name":"Lan","expiresAt":"2999-01-01T00:00:00Z"}""", false, true)]
    public void A_kept_login_that_is_unreadable_expired_or_refused_starts_logged_out_and_only_an_unreadable_file_stays(string kept, bool warned, bool asksServer)
    {
        // The file has to be in place before the social network initializes and reads it.
        File.WriteAllText(folder.File(KeptLogin.FileName), kept);
        var paths = new List<string>();
        // The 401 matters only to the row expiring in 2999: the other two never get as far as
        // asking, the one because it can't be read, the other because it ran out in 2020.
        var connection = Connect(path =>
        {
            // The handler runs on the server's side, away from the test's thread.
            lock (paths)
                paths.Add(path);
            return Answer(401, """{"error":"expired"}""");
        });
        var file = new KeptLogin(folder.Path, log, IrregularFiles.TestLimit);
        var social = new HouseSocialNetwork(new HeadlessHost().Runtime, connection, file, frame.Post, log);
        var ready = false;

        social.Initialize(() => ready = true);
        // How many actions are posted before the start is complete depends on the row, so they are
        // run until the callback has come.
        while (!ready)
            frame.Next()();

        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        Assert.Null(social.AccessToken);
        Assert.Equal(warned, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Line.Contains(KeptLogin.FileName, StringComparison.Ordinal)));
        Assert.Equal(asksServer ? ["/social/me"] : [], paths);
        file.Flush();
        // The unreadable file is the one that is warned about and kept, so the same flag serves
        // both checks. The flush before it lets a pending removal finish.
        Assert.Equal(warned, File.Exists(folder.File(KeptLogin.FileName)));
    }
}
