/*
 * Checks which requests share a rate limit count and when a spent count is free again. Most tests
 * use up a small limit with a loop, then send one more request that differs in address, device id,
 * player or spelling, and expect either 429 or 200. Logins are counted per client address, new
 * draws per address and also per device id, and statistics posts per player. Time moves only
 * through the server's manual clock, so windows end without waiting. One test drives
 * FixedWindowCounts directly, with no server.
 */
using System.Net;
using System.Net.Http.Json;

namespace BauCua.Server.Tests;

public sealed class RateLimitTests : IAsyncLifetime
{
    private const int Logins = 3;
    private const int Retries = 2;
    private TestServer server = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own server
    /// and empty counts, and tests may reuse an address.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(options =>
    {
        options.Limits.LoginsPerMinute = Logins;
        options.Limits.RetriesPerMinute = Retries;
        // Kept far above the two retries a minute, so that a 429 here comes from the rate limit
        // and not from the daily allowance.
        options.LuckyDraw.RetriesPerDay = 100;
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Logins_past_the_limit_of_one_address_are_429_and_other_addresses_still_log_in()
    {
        using var first = server.ClientFrom("127.0.0.2");
        using var second = server.ClientFrom("127.0.0.3");
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < Logins; i++)
            statuses.Add((await Login(first, $"Tên{i}")).StatusCode);
        using var refused = await Login(first, "Thêm");
        // Both login routes draw on one count per address: this is the first call to this route,
        // yet it is refused because /social/login has spent the permits.
        using var backend = await first.PostAsJsonAsync("/backend/login-with-social", new { accessToken = "x", createAccount = true });

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        await TestServer.Error(refused, HttpStatusCode.TooManyRequests);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        await TestServer.Error(backend, HttpStatusCode.TooManyRequests);
        await TestServer.Json(await Login(second, "Thêm"), HttpStatusCode.OK);
    }

    [Fact]
    public async Task Statistics_posts_are_limited_per_player_from_every_address_and_other_players_still_post()
    {
        const int StatisticsWrites = 3;
        // A server of its own hides the field of the same name, because the shared setup does not
        // set the statistics limit.
        await using var server = await TestServer.StartAsync(options => options.Limits.StatisticsWritesPerMinute = StatisticsWrites);
        var player = await server.PlayerAsync("Ghi nhiều");
        var other = await server.PlayerAsync("Ghi ít");
        using var first = server.ClientFrom("127.0.0.4");
        using var second = server.ClientFrom("127.0.0.5");
        var statuses = new List<HttpStatusCode>();
        // Runs once past the limit: posts 0, 1 and 2 pass and post 3 is refused. The addresses
        // alternate, so each sends only two, and the refusal can only come from a count kept for
        // the player.
        for (var i = 0; i <= StatisticsWrites; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/statistics") { Content = JsonContent.Create(new { statistics = new[] { new { name = "top_money", value = i } } }) };
            request.Headers.Add("X-Session-Ticket", player.Ticket);
            using var response = await (i % 2 == 0 ? first : second).SendAsync(request);
            statuses.Add(response.StatusCode);
            if (i == StatisticsWrites)
                Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, StatisticsWrites), HttpStatusCode.TooManyRequests], statuses);
        await server.WriteAsync(other, ("top_money", 1));
        // One minute ends the window, after which the same player may post again.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.WriteAsync(player, ("top_money", 9));
    }

    /// <summary>
    /// The window is 60 seconds, so 59 is still inside it and 60 is out. With the clock set back an
    /// hour the address is let in at once, not held until the old window's end comes round again.
    /// </summary>
    [Theory]
    [InlineData(59, HttpStatusCode.TooManyRequests)]
    [InlineData(60, HttpStatusCode.OK)]
    [InlineData(-3600, HttpStatusCode.OK)]
    public async Task A_refused_address_logs_in_again_once_its_window_is_over_or_the_clock_was_set_back(int seconds, HttpStatusCode expected)
    {
        using var client = server.ClientFrom("127.0.0.12");
        // One more than the limit, so the address has already been refused before the clock moves.
        for (var i = 0; i <= Logins; i++)
            (await Login(client, $"Chờ{i}")).Dispose();

        server.Clock.Advance(TimeSpan.FromSeconds(seconds));
        using var again = await Login(client, "Chờ lại");

        Assert.Equal(expected, again.StatusCode);
    }

    [Fact]
    public async Task A_refused_sign_up_makes_no_account()
    {
        using var client = server.ClientFrom("127.0.0.4");
        for (var i = 0; i < Logins; i++)
            (await Login(client, $"Người{i}")).Dispose();
        (await Login(client, "Bị Chặn")).Dispose();
        // The first address has no permits left, so the check comes from another. With create
        // false, the same name and password would log in if the refused call had made the account;
        // 401 shows it did not.
        using var other = server.ClientFrom("127.0.0.5");
        using var response = await other.PostAsJsonAsync("/social/login", new { name = "Bị Chặn", password = "pw", create = false });
        await TestServer.Error(response, HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task New_draws_are_limited_per_device_id_whatever_the_address()
    {
        using var first = server.ClientFrom("127.0.0.6");
        using var second = server.ClientFrom("127.0.0.7");
        using var third = server.ClientFrom("127.0.0.8");
        for (var i = 0; i < Retries; i++)
            await TestServer.Json(await Retry(first, "baucua-device"), HttpStatusCode.OK);
        // A plain read is not counted, so it still works after the retries are spent. It holds the
        // last allowed draw, to compare with the record after the refusal.
        var kept = await TestServer.Json(await first.GetAsync("/event.php?id=baucua-device"), HttpStatusCode.OK);

        // The second address has made no draws, so this refusal comes from the device id's count.
        await TestServer.Error(await Retry(second, "baucua-device"), HttpStatusCode.TooManyRequests);
        Assert.Equal(kept.GetRawText(), (await TestServer.Json(await third.GetAsync("/event.php?id=baucua-device"), HttpStatusCode.OK)).GetRawText());
        await TestServer.Json(await Retry(third, "baucua-other"), HttpStatusCode.OK);
    }

    [Fact]
    public async Task New_draws_are_limited_per_address_whatever_the_device_id()
    {
        using var client = server.ClientFrom("127.0.0.9");
        for (var i = 0; i < Retries; i++)
            await TestServer.Json(await Retry(client, $"baucua-{i}"), HttpStatusCode.OK);
        // This device id has not been drawn for before, so the refusal comes from the address; the
        // same id then succeeds from elsewhere.
        await TestServer.Error(await Retry(client, "baucua-fresh"), HttpStatusCode.TooManyRequests);
        using var elsewhere = server.ClientFrom("127.0.0.10");
        await TestServer.Json(await Retry(elsewhere, "baucua-fresh"), HttpStatusCode.OK);
    }

    [Fact]
    public async Task The_days_record_and_every_other_call_are_never_limited()
    {
        using var client = server.ClientFrom("127.0.0.11");
        // Twenty rounds are well past both limits, 3 logins and 2 retries.
        for (var i = 0; i < 20; i++)
        {
            await TestServer.Json(await client.GetAsync("/event.php?id=baucua-plain"), HttpStatusCode.OK);
            await TestServer.Json(await client.GetAsync("/health"), HttpStatusCode.OK);
        }
    }

    public static TheoryData<string, string> Spellings => new()
    {
        // method, path of a limited route as a client may spell it
        { "POST", "/social/login/" },
        { "POST", "/SOCIAL/Login" },
        { "POST", "/backend/login-with-social/" },
        { "GET", "/event.php/?id=baucua-spelt&action=retry" },
        { "GET", "/EVENT.PHP?id=baucua-spelt&action=retry" },
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public async Task Every_spelling_of_a_limited_route_that_reaches_its_handler_is_counted(string method, string path)
    {
        using var client = server.ClientFrom("127.0.0.13");
        // The POST rows are login routes and the GET rows are retries, each with its own limit.
        var permits = method == "POST" ? Logins : Retries;
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i <= permits; i++)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (method == "POST")
                request.Content = JsonContent.Create(new { name = $"Viết{i}", password = "pw", create = true });
            using var response = await client.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        // A 404 would mean the spelling never reached the handler and the row proves nothing.
        // Other statuses are allowed, since one body is sent to both POST routes.
        Assert.DoesNotContain(HttpStatusCode.NotFound, statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
    }

    [Fact]
    public async Task Behind_a_balancer_IPv6_clients_are_counted_by_their_64_and_other_networks_apart()
    {
        await using var behind = await TestServer.StartAsync(options =>
        {
            options.Limits.LoginsPerMinute = Logins;
            options.Limits.TrustedProxies = ["127.0.0.1"];
        });
        // Sends from ::1, ::2 and ::3 in one /64, three different addresses that together spend a
        // single count.
        for (var i = 0; i < Logins; i++)
            Assert.Equal(HttpStatusCode.OK, (await Forwarded(behind, $"2001:db8:5:7::{i + 1:x}", $"Sáu{i}")).StatusCode);
        // Differs from the earlier clients only in the lower 64 bits, so it shares their count;
        // the next one differs in the fourth group and has its own.
        using var sameNetwork = await Forwarded(behind, "2001:db8:5:7:ffff:1:2:3", "Cùng Mạng");
        using var otherNetwork = await Forwarded(behind, "2001:db8:5:8::1", "Mạng Khác");
        using var mapped = await Forwarded(behind, "::ffff:203.0.113.9", "Bốn");

        Assert.Equal(HttpStatusCode.TooManyRequests, sameNetwork.StatusCode);
        Assert.Equal(HttpStatusCode.OK, otherNetwork.StatusCode);
        Assert.Equal(HttpStatusCode.OK, mapped.StatusCode);
    }

    [Fact]
    public void Keys_past_the_bound_share_one_count_until_the_window_sweeps_them()
    {
        var clock = new ManualClock(TestServer.Start, TestServer.Zone);
        var overflows = 0;
        // TryTake returns null when a permit is granted, otherwise the time left to wait. With two
        // keys allowed, "a" and "b" get their own counts, "c" takes the one permit of the shared
        // count, and "d" finds it spent.
        var counts = new FixedWindowCounts(clock, TimeSpan.FromMinutes(1), maxKeys: 2, () => overflows++);

        Assert.Null(counts.TryTake("a", 1));
        Assert.Null(counts.TryTake("b", 1));
        Assert.Null(counts.TryTake("c", 1));
        Assert.NotNull(counts.TryTake("d", 1));
        Assert.Equal(TimeSpan.FromMinutes(1), counts.TryTake("a", 1));
        clock.Advance(TimeSpan.FromMinutes(1));
        // The sweep has dropped "a" and "b", so "d" and "e" fit as keys of their own.
        Assert.Null(counts.TryTake("d", 1));
        Assert.Null(counts.TryTake("e", 1));
        // Both "c" and "d" went past the bound, but the callback ran once.
        Assert.Equal(1, overflows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_balancer_each_forwarded_client_has_limits_of_its_own(bool trusted)
    {
        await using var behind = await TestServer.StartAsync(options =>
        {
            options.Limits.LoginsPerMinute = Logins;
            // When the connection's address is not trusted the header is ignored, so both
            // forwarded clients fall into one count and the fourth login is refused.
            options.Limits.TrustedProxies = trusted ? ["127.0.0.1"] : ["127.0.0.2"];
        });
        for (var i = 0; i < Logins; i++)
            Assert.Equal(HttpStatusCode.OK, (await Forwarded(behind, "203.0.113.5", $"Xa{i}")).StatusCode);
        using var other = await Forwarded(behind, "203.0.113.6", "Gần");
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, other.StatusCode);
    }

    /// <summary>
    /// Requests go through the server's one client, so only the header tells the callers apart.
    /// </summary>
    private static Task<HttpResponseMessage> Forwarded(TestServer on, string client, string name)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/social/login") { Content = JsonContent.Create(new { name, password = "pw", create = true }) };
        request.Headers.Add("X-Forwarded-For", client);
        return on.Http.SendAsync(request);
    }

    private static Task<HttpResponseMessage> Login(HttpClient client, string name) =>
        client.PostAsJsonAsync("/social/login", new { name, password = "pw", create = true });

    /// <summary>
    /// The retry action is what makes the request a counted draw; without it the same route reads
    /// the day's record.
    /// </summary>
    private static Task<HttpResponseMessage> Retry(HttpClient client, string id) => client.GetAsync($"/event.php?id={id}&action=retry");
}
