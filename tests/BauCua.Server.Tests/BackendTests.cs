/*
 * Exercises the backend's HTTP routes against a running test server: login, statistics,
 * leaderboard, display names and avatars. A social sign-in yields a token, the backend login
 * trades it for a session ticket, and the other calls present that ticket. Most tests get a ready
 * player from PlayerAsync, post through the server and read the result back from the statistics or
 * the leaderboard. Two tests change the SQLite file directly, to tell a cached board from a fresh
 * one and to plant an avatar that the route would not accept.
 */
using System.Net;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

public sealed class BackendTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before a test runs. xUnit creates a new instance of the class for
    /// each test case, so every case starts its own server and DisposeAsync shuts it down.
    /// </summary>
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_first_backend_login_makes_a_player_and_the_next_finds_it()
    {
        var signIn = await server.SignInAsync("Bình");
        using var first = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = signIn.Token, createAccount = true });
        var made = await TestServer.Json(first, HttpStatusCode.OK);
        Assert.True(made.GetProperty("newlyCreated").GetBoolean());

        // The same token is used with the create flag off, so this login can only succeed by
        // finding the player made above.
        using var second = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = signIn.Token, createAccount = false });
        var found = await TestServer.Json(second, HttpStatusCode.OK);
        Assert.False(found.GetProperty("newlyCreated").GetBoolean());
        Assert.Equal(made.GetProperty("playerId").GetString(), found.GetProperty("playerId").GetString());
        // The player id stays the same while each login hands out a new session ticket.
        Assert.NotEqual(made.GetProperty("sessionTicket").GetString(), found.GetProperty("sessionTicket").GetString());
    }

    [Fact]
    public async Task Without_the_create_flag_a_user_with_no_player_is_404()
    {
        // Signing in makes a social user but no backend player. The token is good, so the answer
        // is 404 and not 401.
        var signIn = await server.SignInAsync("Chi");
        using var response = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = signIn.Token, createAccount = false });
        await TestServer.Error(response, HttpStatusCode.NotFound);
    }

    [Theory]
    [InlineData("")]
    [InlineData("made-up-token")]
    public async Task A_backend_login_with_an_unknown_token_is_401(string token)
    {
        // The create flag is on, so a missing player can't be the reason for the refusal and the
        // token must be.
        using var response = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = token, createAccount = true });
        await TestServer.Error(response, HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Each row gives the values in posting order and the one kept. Posting 5000 and then 4000
    /// leaves 5000, and a lone 0 is still stored as an entry. The largest int is the highest value
    /// accepted, as one more is among the bad bodies below.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1234 }, 1234)]
    [InlineData(new[] { 1234, 2000, int.MaxValue }, int.MaxValue)]
    [InlineData(new[] { 5000, 4000 }, 5000)]
    [InlineData(new[] { 5000, 0 }, 5000)]
    [InlineData(new[] { 0 }, 0)]
    public async Task The_winnings_total_keeps_the_largest_value_posted_whatever_the_order(int[] posted, int kept)
    {
        var player = await server.PlayerAsync("Dũng");
        // Each post is awaited before the next, so the order in the row is the order in which the
        // server sees them.
        foreach (var value in posted)
            await server.WriteAsync(player, ("top_money", value));
        Assert.Equal([("top_money", kept)], await server.StatisticsAsync(player));
    }

    [Fact]
    public async Task Two_devices_of_one_player_posting_their_totals_at_once_leave_the_larger()
    {
        var player = await server.PlayerAsync("Hai Máy");
        // Odd numbers post 2000 - i, from 1999 down to 1981, and even ones 1000 + i, from 1002 to
        // 1020. The largest value goes out first, so an update that reads, compares and then
        // writes in separate steps could let a later, smaller one overwrite it.
        await Task.WhenAll(Enumerable.Range(1, 20).Select(i => server.WriteAsync(player, ("top_money", i % 2 == 0 ? 1000 + i : 2000 - i))));
        Assert.Equal([("top_money", 1999)], await server.StatisticsAsync(player));
    }

    /// <summary>
    /// Having no statistics is not an error: the answer is 200 with an array of length 0.
    /// </summary>
    [Fact]
    public async Task A_player_with_no_statistics_reads_an_empty_list()
    {
        var player = await server.PlayerAsync("Mới");
        using var response = await server.GetAsync("/backend/statistics", player.Ticket);
        Assert.Equal(0, (await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("statistics").GetArrayLength());
    }

    /// <summary>
    /// Bodies that must be refused as a whole. They cover values that are text, negative,
    /// fractional or outside the int range, and names that are unknown, empty, missing or contain a
    /// space. One name given twice counts as a repeat even when only the case differs. The rest
    /// have the wrong shape, are cut off or empty, hold 33 entries, or are padded with 20,000
    /// characters.
    /// </summary>
    public static TheoryData<string> BadStatistics => new()
    {
        """{"statistics": [{"name": "top_money", "value": "12"}]}""",
        """{"statistics": [{"name": "top_money", "value": -1}]}""",
        """{"statistics": [{"name": "wins", "value": 1}]}""",
        """{"statistics": [{"name": "top_money", "value": 9}, {"name": "Top_Money", "value": 1}]}""",
        """{"statistics": [{"name": "top_money", "value": 2147483648}]}""",
        """{"statistics": [{"name": "top_money", "value": -2147483649}]}""",
        """{"statistics": [{"name": "top_money", "value": 1.5}]}""",
        """{"statistics": [{"name": "top money", "value": 1}]}""",
        """{"statistics": [{"name": "", "value": 1}]}""",
        """{"statistics": [{"value": 1}]}""",
        """{"statistics": [null]}""",
        """{"statistics": {"name": "top_money", "value": 1}}""",
        """{"statistics": null}""",
        """{}""",
        """{"statistics": [{"name": "top_money", "value": 1}""",
        """null""",
        "",
        "[1, 2]",
        """{"statistics": [""" + string.Join(",", Enumerable.Range(0, 33).Select(i => $$"""{"name": "s{{i}}", "value": {{i}}}""")) + "]}",
        """{"statistics": [{"name": "top_money", "value": 1, "pad": """ + '"' + new string('x', 20_000) + "\"}]}",
    };

    [Theory]
    [MemberData(nameof(BadStatistics))]
    public async Task A_bad_statistics_body_is_400_and_nothing_is_written(string body)
    {
        var player = await server.PlayerAsync("Giang");
        // The known value 5 shows whether anything was written. In the body that names top_money
        // twice, applying the first entry before refusing the second would leave 9 here.
        await server.WriteAsync(player, ("top_money", 5));
        // The body is sent as raw text because a serializer could not produce the malformed cases.
        using var response = await server.PostRawAsync("/backend/statistics", body, ticket: player.Ticket);
        await TestServer.Error(response, HttpStatusCode.BadRequest);
        Assert.Equal([("top_money", 5)], await server.StatisticsAsync(player));
    }

    [Fact]
    public async Task A_body_that_is_not_json_is_415()
    {
        var player = await server.PlayerAsync("Khoa");
        // The text itself is well-formed JSON, so it is the text/plain content type that brings
        // the 415.
        using var response = await server.PostRawAsync("/backend/statistics", """{"statistics": []}""", "text/plain", player.Ticket);
        await TestServer.Error(response, HttpStatusCode.UnsupportedMediaType);
    }

    /// <summary>
    /// The login route is not listed, as it takes a sign-in token in its body instead of a ticket.
    /// </summary>
    public static TheoryData<string, string> SessionCalls => new()
    {
        { "GET", "/backend/statistics" },
        { "POST", "/backend/statistics" },
        { "GET", "/backend/leaderboard?statistic=top_money" },
        { "POST", "/backend/display-name" },
        { "POST", "/backend/avatar-url" },
    };

    [Theory]
    [MemberData(nameof(SessionCalls))]
    public async Task Every_call_without_a_valid_ticket_is_401(string method, string path)
    {
        var player = await server.PlayerAsync("Linh");
        // Replaces the last two characters and keeps the length. The check for "AA" makes sure the
        // result differs from the real ticket whatever its ending.
        var forged = player.Ticket[..^2] + (player.Ticket[^2..] == "AA" ? "BB" : "AA");
        // The last entry is a genuine secret of the same player, but a sign-in token and not a
        // session ticket, so it must be refused as well.
        foreach (var ticket in new[] { null, "", "garbage", forged, player.SignIn.Token })
        {
            // One body carries the fields of all three POST routes, so it can be sent to any path
            // in the list.
            using var response = method == "GET"
                ? await server.GetAsync(path, ticket)
                : await server.PostRawAsync(path, """{"statistics": [], "displayName": "x", "avatarUrl": "http://a/b"}""", ticket: ticket);
            await TestServer.Error(response, HttpStatusCode.Unauthorized);
        }
    }

    /// <summary>The ticket is required of the whole group, so a route added to it later is protected without a word of its own.</summary>
    [Fact]
    public void Every_backend_route_but_the_login_requires_the_session_ticket()
    {
        // Reads the routes registered in the app instead of a list written by hand, so a new route
        // under /backend is checked without changing this test.
        var routes = server.App.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText?.StartsWith("/backend", StringComparison.Ordinal) == true)
            .ToList();
        // The five calls listed in SessionCalls and the login make six. Without this floor, a
        // filter that matched nothing would let the loop pass without checking a route.
        Assert.True(routes.Count >= 6);
        foreach (var route in routes)
        {
            var open = route.Metadata.GetMetadata<IAllowAnonymous>() is not null;
            var policies = route.Metadata.GetOrderedMetadata<IAuthorizeData>().Select(a => a.Policy);
            Assert.Equal(route.RoutePattern.RawText == "/backend/login-with-social", open);
            // The login carries the policy too, inherited from the group. In ASP.NET Core its
            // allow-anonymous metadata takes precedence, which is why it can still be called
            // without a ticket.
            Assert.Contains(SecretAuthentication.SessionTicket, policies);
        }
    }

    [Fact]
    public async Task A_ticket_stops_working_when_it_expires()
    {
        var player = await server.PlayerAsync("Minh");
        // Moves the server's own clock, so no real time passes. After exactly 24 hours the ticket
        // must already be refused.
        server.Clock.Advance(TimeSpan.FromHours(24));
        await TestServer.Error(await server.GetAsync("/backend/statistics", player.Ticket), HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_ticket_acts_only_on_its_own_player()
    {
        var an = await server.PlayerAsync("An");
        var bao = await server.PlayerAsync("Bảo");
        await server.WriteAsync(an, ("top_money", 100));
        await server.WriteAsync(bao, ("top_money", 200));
        // The request names no player, so the ticket alone decides whose name changes.
        using var rename = await server.PostJsonAsync("/backend/display-name", new { displayName = "Kẻ Mạo Danh" }, bao.Ticket);
        await TestServer.Json(rename, HttpStatusCode.OK);

        Assert.Equal([("top_money", 100)], await server.StatisticsAsync(an));
        var board = await server.LeaderboardAsync(an, "statistic=top_money");
        // The board runs from the highest value down, and An's name and total are untouched by the
        // other player's calls.
        Assert.Equal([(bao.Id, "Kẻ Mạo Danh", 200), (an.Id, "An", 100)], board.Select(e => (e.PlayerId, e.DisplayName, e.Value)));
    }

    /// <summary>
    /// A null max leaves the parameter out of the query. Both that and a request for 500 come back
    /// with 100 entries.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(7, 7)]
    [InlineData(500, 100)]
    public async Task The_leaderboard_size_defaults_and_is_capped(int? max, int expected)
    {
        var players = new List<TestServer.Player>();
        // 110 players are more than the cap of 100, so a board without a limit would show up as a
        // wrong count.
        for (var i = 0; i < 110; i++)
            players.Add(await server.PlayerAsync($"Q{i}"));
        // Each player posts their index, 0 to 109, so the first entry must hold 109 whatever order
        // the posts arrive in.
        await Task.WhenAll(players.Select((p, i) => server.WriteAsync(p, ("top_money", i))));
        var board = await server.LeaderboardAsync(players[0], "statistic=top_money" + (max is null ? "" : $"&max={max}"));
        Assert.Equal(expected, board.Count);
        Assert.Equal(109, board[0].Value);
    }

    /// <summary>
    /// Covers a statistic that is missing, empty, malformed or unknown, and a start or max that is
    /// negative, zero, not a number, too big for an int or past the accepted range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("statistic=")]
    [InlineData("statistic=top%20money")]
    [InlineData("statistic=wins")]
    [InlineData("statistic=top_money&start=-1")]
    [InlineData("statistic=top_money&max=0")]
    [InlineData("statistic=top_money&max=ten")]
    [InlineData("statistic=top_money&start=99999999999")]
    [InlineData("statistic=top_money&start=901")]
    public async Task A_bad_leaderboard_query_is_400(string query)
    {
        // A valid ticket is needed here, or the answer would be 401 before the query mattered.
        var player = await server.PlayerAsync("Oanh");
        await TestServer.Error(await server.GetAsync("/backend/leaderboard?" + query, player.Ticket), HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task A_statistics_post_that_raises_nothing_leaves_the_cached_leaderboard_and_one_that_raises_drops_it()
    {
        var high = await server.PlayerAsync("Cao");
        var low = await server.PlayerAsync("Thấp");
        await server.WriteAsync(high, ("top_money", 10));
        await server.WriteAsync(low, ("top_money", 5));
        // This first read is what fills the cache that the following steps depend on.
        Assert.Equal([10, 5], (await server.LeaderboardAsync(low, "statistic=top_money")).Select(e => e.Value));
        // Changed behind the server's back, so that only a dropped cache can show it.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "house.db")};Pooling=False"))
        {
            // With pooling off, disposing the connection really closes the database file instead
            // of keeping it open for reuse.
            connection.Open();
            using var update = connection.CreateCommand();
            update.CommandText = "UPDATE statistics SET value = 99 WHERE player_id = $id";
            update.Parameters.AddWithValue("$id", high.Id);
            update.ExecuteNonQuery();
        }

        // Neither 0 nor 5 is above the stored 5, so the cached board must survive both posts and
        // still show 10, although the database now holds 99.
        await server.WriteAsync(low, ("top_money", 0));
        await server.WriteAsync(low, ("top_money", 5));
        Assert.Equal([10, 5], (await server.LeaderboardAsync(low, "statistic=top_money")).Select(e => e.Value));
        // 6 is above 5, so the cache is dropped and the next read brings up the 99 written
        // directly as well.
        await server.WriteAsync(low, ("top_money", 6));
        Assert.Equal([99, 6], (await server.LeaderboardAsync(low, "statistic=top_money")).Select(e => e.Value));
    }

    /// <summary>
    /// A null result means the name is refused. The limit is 25 characters: the 25 digits pass and
    /// the 26 don't. Spaces are trimmed at the ends, and a name of spaces alone is refused. Line
    /// breaks, control characters and invisible formatting characters are refused as well. A letter
    /// followed by a combining accent comes back as the single accented letter.
    /// </summary>
    [Theory]
    [InlineData("  Trần Thị Bích  ", "Trần Thị Bích")]
    [InlineData("Đ", "Đ")]
    [InlineData("1234567890123456789012345", "1234567890123456789012345")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("12345678901234567890123456", null)]
    [InlineData("line\nbreak", null)]
    [InlineData("nul\u0000", null)]
    [InlineData("\u202Egnàh", null)]
    [InlineData("Ẩn\u200BDanh", null)]
    [InlineData("Ha\u0300", "Hà")]
    public async Task Display_names_are_trimmed_and_checked(string name, string? stored)
    {
        var player = await server.PlayerAsync("Phúc");
        using var response = await server.PostJsonAsync("/backend/display-name", new { displayName = name }, player.Ticket);
        if (stored is null)
            await TestServer.Error(response, HttpStatusCode.BadRequest);
        else
            Assert.Equal(stored, (await TestServer.Json(response, HttpStatusCode.OK)).GetProperty("displayName").GetString());
        // The board lists players by statistic, so the player needs a value before the stored name
        // can be read there.
        await server.WriteAsync(player, ("top_money", 1));
        // After a refusal the earlier name, Phúc, must still stand.
        Assert.Equal(stored ?? "Phúc", (await server.LeaderboardAsync(player, "statistic=top_money")).Single().DisplayName);
    }

    /// <summary>
    /// A null result means the address is refused. The second row posts height before width and
    /// gets them back in the other order, so the shown address is rebuilt and not simply echoed. In
    /// the row with "@", the server's address is only the user part of the URL and the host is a
    /// different one, so a comparison of the beginning of the text would not be enough.
    /// </summary>
    public static TheoryData<string, string?> Avatars => new()
    {
        // posted ({0}: this server, {1}: the player's sign-in id) → shown on the leaderboard
        { "{0}/social/{1}/picture?width=73&height=73", "{0}/social/{1}/picture?width=73&height=73" },
        { "{0}/social/{1}/picture?height=100&width=16", "{0}/social/{1}/picture?width=16&height=100" },
        { "{0}/social/someone-else/picture?width=73&height=73", null },
        { "http://evil.example/social/{1}/picture?width=73&height=73", null },
        { "{0}@evil.example/social/{1}/picture?width=73&height=73", null },
        { "{0}/social/{1}/picture?width=4096&height=4096", null },
        { "{0}/social/{1}/picture?width=73&height=73&big=1", null },
        { "{0}/social/{1}/picture", null },
        { "{0}/social/{1}/other?width=73&height=73", null },
        { "https://graph.example.com/123/picture?width=73&height=73", null },
        { "javascript:alert(1)", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Avatars))]
    public async Task Only_the_houses_own_picture_of_the_player_is_taken_as_an_avatar(string posted, string? shown)
    {
        var player = await server.PlayerAsync("Quang");
        // The base address ends in a slash, which is trimmed so that the slash in the pattern
        // isn't doubled.
        string Fill(string text) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, server.BaseAddress.ToString().TrimEnd('/'), player.SignIn.Id);
        using var response = await server.PostJsonAsync("/backend/avatar-url", new { avatarUrl = Fill(posted) }, player.Ticket);
        if (shown is null)
            await TestServer.Error(response, HttpStatusCode.BadRequest);
        else
            await TestServer.Json(response, HttpStatusCode.OK);
        await server.WriteAsync(player, ("top_money", 1));
        // A refused address leaves the avatar empty on the board.
        Assert.Equal(shown is null ? "" : Fill(shown), (await server.LeaderboardAsync(player, "statistic=top_money")).Single().AvatarUrl);
    }

    /// <summary>
    /// In the first row the path and size are acceptable, so the picture is shown from this
    /// server's address in place of the stored host. The other two have a different path or too
    /// large a size and give an empty avatar.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example/social/abc/picture?width=73&height=73", "{0}/social/abc/picture?width=73&height=73")]
    [InlineData("http://evil.example/huge.png", "")]
    [InlineData("http://192.168.1.1/social/abc/picture?width=9999&height=9999", "")]
    public async Task An_avatar_stored_before_is_shown_only_as_the_houses_own_picture(string stored, string shown)
    {
        var player = await server.PlayerAsync("Cũ");
        // Puts the player on the board. The board isn't read until the row has been changed, so no
        // cached copy can hide the planted address.
        await server.WriteAsync(player, ("top_money", 1));
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "house.db")};Pooling=False"))
        {
            connection.Open();
            using var update = connection.CreateCommand();
            // Has no WHERE clause, which works because this case creates a single player on a
            // server of its own.
            update.CommandText = "UPDATE players SET avatar_url = $url";
            update.Parameters.AddWithValue("$url", stored);
            update.ExecuteNonQuery();
        }
        Assert.Equal(shown.Replace("{0}", server.BaseAddress.ToString().TrimEnd('/'), StringComparison.Ordinal), (await server.LeaderboardAsync(player, "statistic=top_money")).Single().AvatarUrl);
    }
}
