/*
 * Sends wrong, misdirected and broken requests to a running server and checks that each gets its
 * own 4xx and leaves the store unchanged, and that secrets stay out of the log and the store.
 * InitializeAsync starts a SQLite server and fills it with a player, a score and a draw record;
 * xUnit repeats this for each test case. The store checks compare the text of StoreDump.Of taken
 * before and after a request. The last test breaks the database on purpose, to tell a fault of the
 * server from one of the client.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

public sealed class HardeningTests : IAsyncLifetime
{
    private TestServer server = null!;
    private TestServer.Player player = null!;

    /// <summary>
    /// The order counts: the score needs the player's ticket, and the player needs the server.
    /// Score and draw are there so that the dumps hold rows which a wrongly accepted request could
    /// change.
    /// </summary>
    public async Task InitializeAsync()
    {
        // A body that trickles in is given up on within seconds, not the default five.
        server = await TestServer.StartAsync(StoreKind.Sqlite, services: services => services.Configure<KestrelServerOptions>(kestrel =>
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 100, gracePeriod: TimeSpan.FromSeconds(1.5))));
        player = await server.PlayerAsync("Thủ Thành");
        using var write = await server.PostJsonAsync("/backend/statistics", new { statistics = new[] { new { name = "top_money", value = 10 } } }, player.Ticket);
        await TestServer.Json(write, HttpStatusCode.OK);
        // The bad-request row that gives action=retry twice uses this same id, so a retry taken by
        // mistake would replace this record and show in the dump.
        await TestServer.Json(await server.GetAsync("/event.php?id=baucua-guard"), HttpStatusCode.OK);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Rows without a body have a null content type too. In the statistics row the 99 is valid and
    /// beats the stored 10, so a list applied up to its first bad entry would change the dump. The
    /// 10,000-character id is longer than the request line Kestrel takes by default.
    /// </summary>
    public static TheoryData<string, string, string?, string?, HttpStatusCode> BadRequests => new()
    {
        // method, path, content type, body → status
        { "GET", "/no/such/route", null, null, HttpStatusCode.NotFound },
        { "GET", "/backend", null, null, HttpStatusCode.NotFound },
        { "POST", "/health", "application/json", "{}", HttpStatusCode.MethodNotAllowed },
        { "DELETE", "/backend/statistics", null, null, HttpStatusCode.MethodNotAllowed },
        { "PUT", "/social/login", "application/json", "{}", HttpStatusCode.MethodNotAllowed },
        { "POST", "/social/login", "application/json", """{"name": "Mới", "password": "pw", "create": true""", HttpStatusCode.BadRequest },
        { "POST", "/social/login", "application/json", """{"name": 5, "password": "pw", "create": true}""", HttpStatusCode.BadRequest },
        { "POST", "/social/login", "application/json", """{"name": "Mới", "password": "pw", "create": "yes"}""", HttpStatusCode.BadRequest },
        { "POST", "/social/login", "application/json", "", HttpStatusCode.BadRequest },
        { "POST", "/social/login", "text/plain", """{"name": "Mới", "password": "pw", "create": true}""", HttpStatusCode.UnsupportedMediaType },
        { "POST", "/social/login", "application/x-www-form-urlencoded", "name=Mới&password=pw&create=true", HttpStatusCode.UnsupportedMediaType },
        { "POST", "/social/login", "application/json", """{"name": "Mới", "password": """ + '"' + new string('p', 17_000) + "\", \"create\": true}", HttpStatusCode.BadRequest },
        { "POST", "/backend/login-with-social", "application/json", """{"accessToken": ["a"], "createAccount": true}""", HttpStatusCode.BadRequest },
        { "POST", "/backend/display-name", "application/json", """{"displayName": {"a": 1}}""", HttpStatusCode.BadRequest },
        { "POST", "/backend/display-name", "text/plain", "Kẻ Lạ", HttpStatusCode.UnsupportedMediaType },
        { "POST", "/backend/avatar-url", "application/json", "[]", HttpStatusCode.BadRequest },
        { "POST", "/backend/statistics", "application/json", """{"statistics": [{"name": "top_money", "value": 99}, {"name": "bad name", "value": 1}]}""", HttpStatusCode.BadRequest },
        { "GET", "/event.php?id=" + new string('a', 10_000), null, null, HttpStatusCode.RequestUriTooLong },
        { "GET", "/event.php?id=baucua-guard&action=retry&action=retry", null, null, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_requests_get_their_4xx_and_leave_the_store_as_it_was(string method, string path, string? contentType, string? body, HttpStatusCode status)
    {
        // Taken after the setup and before the request, so any difference at the end comes from
        // this one request.
        var before = StoreDump.Of(server);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Sent on all rows, so that the ticketed paths answer for the fault in the row and not
        // with a 401.
        request.Headers.Add("X-Session-Ticket", player.Ticket);
        if (body is not null)
        {
            // Raw bytes with a type set by hand put the row's content type on the wire as written;
            // StringContent would add a charset by default.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType!);
        }
        using var response = await server.Http.SendAsync(request);

        if (status == HttpStatusCode.RequestUriTooLong)
            Assert.Equal(status, response.StatusCode); // refused by Kestrel before any of our code runs
        else
            await TestServer.Error(response, status);
        Assert.Equal(before, StoreDump.Of(server));
    }

    /// <summary>
    /// Sent as raw text because HttpClient frames its chunks correctly and could not produce these
    /// faults. The blank line at the end closes the headers, so what follows is body.
    /// </summary>
    private const string ChunkedLogin = "POST /social/login HTTP/1.1\r\nHost: house\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n";

    /// <summary>
    /// "zz" is no hexadecimal chunk size. In the second row the chunk announces 2 bytes, but XX
    /// stands where its closing line break belongs. The third promises 400 bytes, sends a few and
    /// pauses 3 seconds, past the 1.5 seconds of grace set in InitializeAsync, so it ends as 408.
    /// </summary>
    public static TheoryData<string, string, int, int> SpoiledBodies => new()
    {
        // head, body, seconds before the body, status
        { ChunkedLogin, "zz\r\n{}\r\n0\r\n\r\n", 0, 400 },
        { ChunkedLogin, "2\r\n{}XX0\r\n\r\n", 0, 400 },
        { "POST /social/login HTTP/1.1\r\nHost: house\r\nContent-Type: application/json\r\nContent-Length: 400\r\n\r\n{\"name\": ", "\"too late\"", 3, 408 },
    };

    [Theory]
    [MemberData(nameof(SpoiledBodies))]
    public async Task A_body_the_client_spoils_is_its_own_4xx_with_one_short_log_line(string head, string body, int seconds, int status)
    {
        var before = StoreDump.Of(server);
        Assert.Equal(status, await server.RawAsync(head, (TimeSpan.FromSeconds(seconds), body)));

        // Log lines start with their level. Debug and Trace are left out, so the counts below
        // concern only what is logged at higher levels.
        var told = server.Logs.Lines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal)).ToList();
        Assert.Single(told, l => l.Contains("the request could not be read", StringComparison.Ordinal));
        // "   at " is how a .NET stack frame begins, so this rules out a logged stack trace as
        // well as an Error line.
        Assert.DoesNotContain(told, l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(before, StoreDump.Of(server));
    }

    [Fact]
    public async Task No_token_ticket_or_password_reaches_any_log_line()
    {
        const string password = "mật-khẩu-không-được-lộ";
        var signIn = await server.SignInAsync("Kín Đáo", password);
        // The wrong password contains the right one, and the forged ticket below contains the real
        // one. The search at the end therefore finds them even if only the failed attempt was
        // logged.
        using (var wrong = await server.PostJsonAsync("/social/login", new { name = "Kín Đáo", password = password + "x", create = false }))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        using var login = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = signIn.Token, createAccount = true });
        var ticket = (await TestServer.Json(login, HttpStatusCode.OK)).GetProperty("sessionTicket").GetString()!;
        (await server.GetAsync("/backend/statistics", ticket)).Dispose();
        (await server.GetAsync("/backend/statistics", ticket + "forged")).Dispose();
        (await server.PostRawAsync("/backend/statistics", "{broken", ticket: ticket)).Dispose();
        using var logout = new HttpRequestMessage(HttpMethod.Post, "/social/logout");
        logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", signIn.Token);
        (await server.Http.SendAsync(logout)).Dispose();

        // With no lines captured, the loop below would pass without checking anything.
        Assert.NotEmpty(server.Logs.Lines);
        foreach (var secret in new[] { password, signIn.Token, ticket, player.Ticket, player.SignIn.Token })
            Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_store_keeps_secrets_and_passwords_only_as_hashes()
    {
        const string password = "chỉ-mình-tôi-biết";
        var signIn = await server.SignInAsync("Bí Mật", password);
        var dump = StoreDump.Of(server);
        foreach (var secret in new[] { password, signIn.Token, player.Ticket, player.SignIn.Token })
            Assert.DoesNotContain(secret, dump, StringComparison.Ordinal);
        // Proves that the dump does include the password hash; otherwise the checks above could
        // pass on a dump that lacks that column.
        Assert.Contains("pbkdf2-sha256$", dump, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_fault_inside_the_server_is_a_bare_500_and_is_logged()
    {
        // Dropping the table behind the running server makes the next draw fail inside the store
        // although the request itself is well formed.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "house.db")};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE draw_records";
            drop.ExecuteNonQuery();
        }
        using var response = await server.GetAsync("/event.php?id=baucua-fault");
        // The client is told only "internal error"; the table's name, needed to find the cause,
        // must be in an Error line of the log.
        Assert.Equal("internal error", await TestServer.Error(response, HttpStatusCode.InternalServerError));
        Assert.Contains(server.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("draw_records", StringComparison.Ordinal));
    }
}
