using System.Net;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace BauCua.Server.Tests;

/// <summary>What the store must keep right on SQLite and on PostgreSQL alike.</summary>
public sealed class StoreTests
{
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_leaderboard_ranks_by_value_and_equal_values_by_who_reached_them_first(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var players = new List<TestServer.Player>();
        foreach (var name in new[] { "P0", "P1", "P2", "P3", "P4" })
            players.Add(await server.PlayerAsync(name));
        // P3 reaches 500 first, then P1; P4 was at 500 first but left it and came back last.
        (int Player, int Value)[] writes = [(4, 500), (0, 100), (3, 500), (1, 500), (4, 400), (2, 900), (4, 500), (1, 500)];
        foreach (var (player, value) in writes)
        {
            await server.WriteAsync(players[player], ("top_money", value));
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var board = await server.LeaderboardAsync(players[0], "statistic=top_money");
        Assert.Equal(["P2", "P3", "P1", "P4", "P0"], board.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3, 4], board.Select(e => e.Position));
        Assert.Equal([900, 500, 500, 500, 100], board.Select(e => e.Value));

        var page = await server.LeaderboardAsync(players[0], "statistic=top_money&start=1&max=2");
        Assert.Equal([("P3", 1), ("P1", 2)], page.Select(e => (e.DisplayName, e.Position)));
        Assert.Empty(await server.LeaderboardAsync(players[0], "statistic=wins"));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Many_clients_writing_statistics_at_once_lose_nothing(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        const int writes = 20;
        var players = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => server.PlayerAsync($"Người {i}")));
        await Task.WhenAll(players.Select(async (player, p) =>
        {
            for (var i = 1; i <= writes; i++)
                await server.WriteAsync(player, ("top_money", p * 1000 + i), ("writes", i));
        }));
        // One player's own writes racing each other, each to a statistic of its own.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.WriteAsync(players[0], ($"s{i}", i))));

        foreach (var (player, p) in players.Select((player, p) => (player, p)).Skip(1))
            Assert.Equal([("top_money", p * 1000 + writes), ("writes", writes)], await server.StatisticsAsync(player));
        Assert.Equal(18, (await server.StatisticsAsync(players[0])).Count);
        var board = await server.LeaderboardAsync(players[0], "statistic=top_money");
        Assert.Equal(Enumerable.Range(0, 32).Reverse().Select(p => p * 1000 + writes), board.Select(e => e.Value));
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Racing_sign_ups_of_one_name_make_one_account_and_racing_logins_one_player(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var signIns = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.SignInAsync("Cùng Tên", "cùng mật khẩu")));
        Assert.Single(signIns.Select(s => s.Id).Distinct());

        var logins = await Task.WhenAll(signIns.Select(async s =>
        {
            using var response = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = s.Token, createAccount = true });
            var body = await TestServer.Json(response, HttpStatusCode.OK);
            return (Id: body.GetProperty("playerId").GetString(), Made: body.GetProperty("newlyCreated").GetBoolean());
        }));
        Assert.Single(logins.Select(l => l.Id).Distinct());
        Assert.Single(logins, l => l.Made);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Two_servers_on_one_store_share_every_account_token_ticket_and_statistic(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        await using var second = await TestServer.StartAsync(store, SameStoreAs(first));
        var player = await first.PlayerAsync("Đôi");
        await first.WriteAsync(player, ("top_money", 77));

        Assert.Equal([("top_money", 77)], await second.StatisticsAsync(player));
        using var me = new HttpRequestMessage(HttpMethod.Get, "/social/me");
        me.Headers.Authorization = new("Bearer", player.SignIn.Token);
        await TestServer.Json(await second.Http.SendAsync(me), HttpStatusCode.OK);
        var other = await second.PlayerAsync("Ba");
        await second.WriteAsync(other, ("top_money", 88));
        Assert.Equal([88, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        // The first keeps its page for a second; its own writes drop it at once.
        await second.WriteAsync(other, ("top_money", 99));
        Assert.Equal([88, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        first.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([99, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        await first.WriteAsync(player, ("top_money", 100));
        Assert.Equal([100, 99], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        await TestServer.Error(await second.PostJsonAsync("/social/login", new { name = "Đôi", password = "sai", create = true }), HttpStatusCode.Conflict);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_restarted_server_finds_everything_and_a_store_of_a_newer_server_is_refused(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        var player = await first.PlayerAsync("Bền");
        await first.WriteAsync(player, ("top_money", 5));
        await first.App.StopAsync();

        await using (var again = await TestServer.StartAsync(store, SameStoreAs(first)))
            Assert.Equal([("top_money", 5)], await again.StatisticsAsync(player));

        await Execute(first, "UPDATE schema_version SET version = 99");
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(store, SameStoreAs(first)));
        Assert.Contains("newer", refused.Message);
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Opened_on_first_use_the_store_is_made_by_the_first_requests_that_need_it_and_a_newer_one_fails_only_those(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store, options => options.Storage.OpenOnFirstUse = true);
        using (var feed = await first.GetAsync("/promotions/promo.txt"))
            Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
        if (store == StoreKind.Sqlite)
            Assert.False(File.Exists(Path.Combine(first.DataFolder, "house.db")));
        // Sent together, before any of them could find the schema made.
        var draws = await Task.WhenAll(Enumerable.Range(0, 12).Select(n => first.GetAsync($"/event.php?id=device{n}")));
        foreach (var draw in draws)
            await TestServer.Json(draw, HttpStatusCode.OK);
        using (var again = await first.GetAsync("/event.php?id=device0"))
            Assert.Equal(12, (await TestServer.Json(again, HttpStatusCode.OK)).GetProperty("players").GetInt32());
        await first.App.StopAsync();

        await Execute(first, "UPDATE schema_version SET version = 99");
        await using var later = await TestServer.StartAsync(store, options =>
        {
            SameStoreAs(first)(options);
            options.Storage.OpenOnFirstUse = true;
        });
        using (var feed = await later.GetAsync("/promotions/promo.txt"))
            Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
        await TestServer.Error(await later.GetAsync("/event.php?id=device0"), HttpStatusCode.InternalServerError);
        Assert.Contains(later.Logs.Lines, line => line.Contains("newer than this server's", StringComparison.Ordinal));
        // The store put right meanwhile: the next request tries again instead of failing for good.
        await Execute(first, $"UPDATE schema_version SET version = {Schema.Steps.Length}");
        using (var mended = await later.GetAsync("/event.php?id=device0"))
            Assert.Equal(12, (await TestServer.Json(mended, HttpStatusCode.OK)).GetProperty("players").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_store_of_the_first_schema_is_brought_up_to_date_with_its_draws(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        await first.App.StopAsync();
        // Back to how the first schema kept the day's count: on the day's own row.
        await Execute(first, """
            DROP TABLE draw_counts;
            ALTER TABLE draw_days ADD COLUMN players INTEGER NOT NULL DEFAULT 0;
            INSERT INTO draw_days (day, lucky_num, winner, players) VALUES ('2026-12-23', 5, NULL, 3);
            INSERT INTO draw_records (day, device, my_num, retries, dealt_at) VALUES ('2026-12-23', 'old', 4, 0, 0);
            UPDATE schema_version SET version = 1
            """);

        await using var migrated = await TestServer.StartAsync(store, SameStoreAs(first));
        using var old = await migrated.GetAsync("/event.php?id=old");
        var record = await TestServer.Json(old, HttpStatusCode.OK);
        Assert.Equal((5, 4, 3), (record.GetProperty("luckyNum").GetInt32(), record.GetProperty("myNum").GetInt32(), record.GetProperty("players").GetInt32()));
        using var fresh = await migrated.GetAsync("/event.php?id=new");
        Assert.Equal(4, (await TestServer.Json(fresh, HttpStatusCode.OK)).GetProperty("players").GetInt32());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_leaderboard_is_read_through_its_index_without_sorting_all_players(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        await Execute(server, """
            INSERT INTO players (id, account_id, display_name, avatar_url, created_at)
            SELECT 'p' || n, 'a' || n, 'n', '', 0 FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < 20000) SELECT n FROM r) AS numbers;
            INSERT INTO statistics (player_id, statistic, value, reached_at) SELECT id, 'top_money', LENGTH(id) * 7 % 1000, 0 FROM players;
            INSERT INTO statistics (player_id, statistic, value, reached_at) SELECT id, 'wins', 1, 0 FROM players;
            ANALYZE
            """);
        var plan = await Plan(server, SqlHouseStore.LeaderboardSql.Replace("@Statistic", "'top_money'").Replace("@Max", "100").Replace("@Start", "0"));
        Assert.Contains("ix_statistics_rank", plan);
        Assert.DoesNotContain(store == StoreKind.Sqlite ? "TEMP B-TREE" : "Sort", plan);
    }

    private static Action<HouseServerOptions> SameStoreAs(TestServer server)
    {
        var storage = server.App.Services.GetRequiredService<HouseServerOptions>().Storage;
        return options => (options.Storage.DataFolder, options.Storage.Postgres) = (storage.DataFolder, storage.Postgres);
    }

    private static async Task Execute(TestServer server, string sql)
    {
        await using var connection = Open(server);
        await connection.ExecuteAsync(sql);
    }

    private static async Task<string> Plan(TestServer server, string sql)
    {
        await using var connection = Open(server);
        var postgres = connection is NpgsqlConnection;
        var rows = await connection.QueryAsync((postgres ? "EXPLAIN " : "EXPLAIN QUERY PLAN ") + sql);
        return string.Join("\n", rows.Select(r => string.Join(" ", ((IDictionary<string, object>)r).Values)));
    }

    private static System.Data.Common.DbConnection Open(TestServer server)
    {
        var storage = server.App.Services.GetRequiredService<HouseServerOptions>().Storage;
        return storage.UsesPostgres
            ? new NpgsqlConnection(storage.Postgres)
            : new SqliteConnection($"Data Source={Path.Combine(storage.DataFolder, "house.db")};Pooling=False");
    }
}
