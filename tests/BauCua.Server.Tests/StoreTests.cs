/*
 * Runs the house server's tests against a real store, mostly once on SQLite and once on
 * PostgreSQL. A test starts a server, drives it over HTTP, and where needed reaches around it with
 * raw SQL to plant rows of an older release, change the recorded schema version or read the order
 * straight from the table. Servers meet on one store through SameStoreAs, which copies the storage
 * settings of a running server into the options of the next, while Open builds test connections
 * from those same settings. Time comes from a server's own test clock, so cache expiry, ties and
 * the change of day happen when a test advances it.
 */
using System.Net;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace BauCua.Server.Tests;

/// <summary>What the store must keep right on SQLite and on PostgreSQL alike.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Equal values are ordered by the time they were reached. P4, P3 and P1 get to 500 at seconds
    /// 0, 2 and 3, so they rank in that order behind P2's 900. Had P4's repeat of 500 at second 6
    /// refreshed its time, P4 would drop behind P3.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_leaderboard_ranks_by_value_and_equal_values_by_who_reached_them_first(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var players = new List<TestServer.Player>();
        foreach (var name in new[] { "P0", "P1", "P2", "P3", "P4" })
            players.Add(await server.PlayerAsync(name));
        // P4 reaches 500 first, then P3, then P1; a lower total or the same one again changes nothing.
        (int Player, int Value)[] writes = [(4, 500), (0, 100), (3, 500), (1, 500), (4, 400), (2, 900), (4, 500), (1, 500)];
        foreach (var (player, value) in writes)
        {
            await server.WriteAsync(players[player], ("top_money", value));
            // Without a step between writes the three totals of 500 would share one time and the
            // tie would not test who came first.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var board = await server.LeaderboardAsync(players[0], "statistic=top_money");
        Assert.Equal(["P2", "P4", "P3", "P1", "P0"], board.Select(e => e.DisplayName));
        Assert.Equal([0, 1, 2, 3, 4], board.Select(e => e.Position));
        Assert.Equal([900, 500, 500, 500, 100], board.Select(e => e.Value));

        // The start is counted from zero, and positions stay those of the whole ranking: start 1
        // skips P2, and the page begins at position 1, not 0.
        var page = await server.LeaderboardAsync(players[0], "statistic=top_money&start=1&max=2");
        Assert.Equal([("P4", 1), ("P3", 2)], page.Select(e => (e.DisplayName, e.Position)));
    }

    [SkippableFact]
    public async Task A_stopped_server_holds_its_SQLite_file_open_no_longer_so_that_Windows_too_can_remove_it()
    {
        // Link targets under /proc exist on Linux, so the check runs there and stands in for
        // Windows, where an open file cannot be deleted.
        Skip.IfNot(OperatingSystem.IsLinux(), "reads the process's open files from /proc");
        var server = await TestServer.StartAsync();
        await server.PlayerAsync("P0");
        var folder = server.DataFolder;
        // Shows that the probe does see the database while the server runs; otherwise the empty
        // result below would prove nothing.
        Assert.Contains(OpenFilesUnder(folder), file => file.EndsWith("house.db", StringComparison.Ordinal));

        // Disposed by hand rather than by await using, because the assertion has to come after the
        // disposal.
        await server.DisposeAsync();

        Assert.Empty(OpenFilesUnder(folder));
    }

    /// <summary>
    /// Lists the whole process's descriptors, so the folder prefix is what keeps out servers of
    /// other tests. Sockets and pipes have targets that are not paths and fall away. The prefix
    /// also catches a file deleted while still open, since Linux merely appends a suffix to its
    /// target.
    /// </summary>
    private static List<string> OpenFilesUnder(string folder) =>
        [.. Directory.GetFiles("/proc/self/fd").Select(fd => new FileInfo(fd).LinkTarget ?? "").Where(target => target.StartsWith(folder, StringComparison.Ordinal))];

    /// <summary>
    /// Three kinds of race in one test: sign-ups of 32 players, different players writing the same
    /// statistics, and one player writing 16 different ones.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Many_clients_writing_statistics_at_once_lose_nothing(StoreKind store)
    {
        // The names are handed to the backend's options before the start; two shared ones and s0
        // to s15 make 18.
        string[] statistics = ["top_money", "writes", .. Enumerable.Range(0, 16).Select(i => $"s{i}")];
        await using var server = await TestServer.StartAsync(store, options => options.Backend.Statistics = statistics);
        const int writes = 20;
        var players = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => server.PlayerAsync($"Người {i}")));
        // Players run side by side, but one player's 20 writes follow each other, so the last
        // value is known. Player 3 goes from 3001 to 3020, which never overlaps player 4's range
        // starting at 4001, so the final order is fixed however the writes interleave.
        await Task.WhenAll(players.Select(async (player, p) =>
        {
            for (var i = 1; i <= writes; i++)
                await server.WriteAsync(player, ("top_money", p * 1000 + i), ("writes", i));
        }));
        // One player's own writes racing each other, each to a statistic of its own.
        await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.WriteAsync(players[0], ($"s{i}", i))));

        // Player 0 is left out because the second race gave it 16 more statistics.
        foreach (var (player, p) in players.Select((player, p) => (player, p)).Skip(1))
            Assert.Equal([("top_money", p * 1000 + writes), ("writes", writes)], await server.StatisticsAsync(player));
        // The count includes s0, written with the value 0: a zero still makes a row of its own.
        Assert.Equal(18, (await server.StatisticsAsync(players[0])).Count);
        var board = await server.LeaderboardAsync(players[0], "statistic=top_money");
        // Expected from 31020 for player 31 down to 20 for player 0.
        Assert.Equal(Enumerable.Range(0, 32).Reverse().Select(p => p * 1000 + writes), board.Select(e => e.Value));
    }

    /// <summary>
    /// Twelve requests start together with the same name and password. Whichever creates the
    /// account, the others must end up signed in to it instead of failing or making a second one.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Racing_sign_ups_of_one_name_make_one_account_and_racing_logins_one_player(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        var signIns = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.SignInAsync("Cùng Tên", "cùng mật khẩu")));
        Assert.Single(signIns.Select(s => s.Id).Distinct());

        // The twelve tokens belong to one account, so these logins race to create its player.
        var logins = await Task.WhenAll(signIns.Select(async s =>
        {
            using var response = await server.PostJsonAsync("/backend/login-with-social", new { accessToken = s.Token, createAccount = true });
            var body = await TestServer.Json(response, HttpStatusCode.OK);
            return (Id: body.GetProperty("playerId").GetString(), Made: body.GetProperty("newlyCreated").GetBoolean());
        }));
        Assert.Single(logins.Select(l => l.Id).Distinct());
        // Exactly one response may say it made the player; two would mean that two requests each
        // believed they had inserted it.
        Assert.Single(logins, l => l.Made);
    }

    /// <summary>
    /// Whatever one server issues or writes has to be honoured by the other, so nothing that
    /// decides a request may live solely in one process's memory.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Two_servers_on_one_store_share_every_account_token_ticket_and_statistic(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        await using var second = await TestServer.StartAsync(store, SameStoreAs(first));
        var player = await first.PlayerAsync("Đôi");
        await first.WriteAsync(player, ("top_money", 77));

        Assert.Equal([("top_money", 77)], await second.StatisticsAsync(player));
        // Built by hand so that a token issued by the first server is presented to the second.
        using var me = new HttpRequestMessage(HttpMethod.Get, "/social/me");
        me.Headers.Authorization = new("Bearer", player.SignIn.Token);
        await TestServer.Json(await second.Http.SendAsync(me), HttpStatusCode.OK);
        var other = await second.PlayerAsync("Ba");
        await second.WriteAsync(other, ("top_money", 88));
        // This read also fills the first server's cached page, which the steps below depend on.
        Assert.Equal([88, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        // The first keeps its page for a second; its own writes drop it at once.
        await second.WriteAsync(other, ("top_money", 99));
        // Still 88 although the store holds 99: a write through the second server does not reach
        // the first one's cache.
        Assert.Equal([88, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        // Moves the first server's clock alone, which is enough to expire its page.
        first.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([99, 77], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        // The clock stands still from here, so seeing 100 at once shows that the write itself
        // dropped the page cached a moment ago.
        await first.WriteAsync(player, ("top_money", 100));
        Assert.Equal([100, 99], (await first.LeaderboardAsync(player, "statistic=top_money")).Select(e => e.Value));
        // With create set, a wrong password for a name that exists is a conflict; it must not open
        // a second account, even on the server that did not register the name.
        await TestServer.Error(await second.PostJsonAsync("/social/login", new { name = "Đôi", password = "sai", create = true }), HttpStatusCode.Conflict);
    }

    /// <summary>
    /// The old rows are inserted without a look_key, leaving it NULL as before that column was
    /// filled. Servers started later must fill it, after which a name that merely looks the same is
    /// refused while the owner can still sign in.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Accounts_keyed_the_older_ways_keep_their_names_and_once_two_servers_fill_their_looks_a_name_drawn_like_them_is_taken(StoreKind store)
    {
        await using var old = await TestServer.StartAsync(store);
        // Hashed by the server's own hasher, so the planted accounts can really sign in with this
        // password.
        var hash = old.App.Services.GetRequiredService<PasswordHasher>().Hash("cũ");
        (string Id, string Name, string Key, string LookAlike)[] accounts =
        [
            ("lowercased", "milk", "milk", "rnilk"),
            ("cyrillic", "Bill", NameKey.BeforeConfusables("Bill"), "BiII"),
        ];
        // As the release before stored them, with more than a batch of others beside.
        foreach (var (id, name, key, _) in accounts)
            await Execute(old, $"INSERT INTO accounts (id, name, name_key, password_hash, created_at) VALUES ('{id}', '{name}', '{key}', '{hash}', 0)");
        // The recursive query counts n from 1 to 1200, giving ids a1 to a1200, in a form both
        // databases accept.
        await Execute(old, """
            INSERT INTO accounts (id, name, name_key, password_hash, created_at)
            SELECT 'a' || n, 'Tên ' || n, 'tên ' || n, '', 0 FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < 1200) SELECT n FROM r) AS numbers
            """);

        // Started together so that both servers try to fill the same rows at the same time.
        var both = await Task.WhenAll(TestServer.StartAsync(store, SameStoreAs(old)), TestServer.StartAsync(store, SameStoreAs(old)));
        await using var first = both[0];
        await using var second = both[1];

        await using (var connection = Open(old))
        {
            // No row may be left over, neither past the first batch nor because each server took
            // the other to be handling it.
            Assert.Equal(0, await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM accounts WHERE look_key IS NULL"));
            Assert.Equal(NameKey.Of("Tên 1200"), await connection.ExecuteScalarAsync<string>("SELECT look_key FROM accounts WHERE id = 'a1200'"));
        }
        foreach (var (id, name, _, lookAlike) in accounts)
        {
            // Signing in with create off means a lost account shows as a failure instead of being
            // quietly made anew; the id proves it is the planted row.
            using (var own = await first.PostJsonAsync("/social/login", new { name, password = "cũ", create = false }))
                Assert.Equal(id, (await TestServer.Json(own, HttpStatusCode.OK)).GetProperty("id").GetString());
            using (var copy = await second.PostJsonAsync("/social/login", new { name = lookAlike, password = "mới", create = true }))
                Assert.Equal(SocialEndpoints.NameTaken, await TestServer.Error(copy, HttpStatusCode.Conflict));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_restarted_server_finds_everything_and_a_store_of_a_newer_server_is_refused(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store);
        var player = await first.PlayerAsync("Bền");
        await first.WriteAsync(player, ("top_money", 5));
        // Stopped but not disposed: its services are still needed to tell SameStoreAs and Execute
        // where the store lies.
        await first.App.StopAsync();

        await using (var again = await TestServer.StartAsync(store, SameStoreAs(first)))
            Assert.Equal([("top_money", 5)], await again.StatisticsAsync(player));

        // Makes the store claim a version beyond the steps this server knows, so the next start
        // must throw instead of running on it.
        await Execute(first, "UPDATE schema_version SET version = 99");
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(store, SameStoreAs(first)));
        Assert.Contains("newer", refused.Message);
    }

    /// <summary>
    /// With OpenOnFirstUse the start touches no store, so a store that cannot be used costs the
    /// requests that need it and not the whole server.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Opened_on_first_use_the_store_is_made_by_the_first_requests_that_need_it_and_a_newer_one_fails_only_those(StoreKind store)
    {
        await using var first = await TestServer.StartAsync(store, options => options.Storage.OpenOnFirstUse = true);
        using (var feed = await first.GetAsync("/promotions/promo.txt"))
            Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
        // The file's absence proves that neither the start nor the feed opened the store.
        // PostgreSQL has no such file to look for.
        if (store == StoreKind.Sqlite)
            Assert.False(File.Exists(Path.Combine(first.DataFolder, "house.db")));
        // Sent together, before any of them could find the schema made.
        var draws = await Task.WhenAll(Enumerable.Range(0, 12).Select(n => first.GetAsync($"/event.php?id=device{n}")));
        foreach (var draw in draws)
            await TestServer.Json(draw, HttpStatusCode.OK);
        // device0 has drawn before, so asking again returns its record and the count stays at 12.
        using (var again = await first.GetAsync("/event.php?id=device0"))
            Assert.Equal(12, (await TestServer.Json(again, HttpStatusCode.OK)).GetProperty("players").GetInt32());
        await first.App.StopAsync();

        await Execute(first, "UPDATE schema_version SET version = 99");
        await using var later = await TestServer.StartAsync(store, options =>
        {
            // Both settings are needed: SameStoreAs alone would leave this server opening the
            // store at start, where the version would stop it.
            SameStoreAs(first)(options);
            options.Storage.OpenOnFirstUse = true;
        });
        using (var feed = await later.GetAsync("/promotions/promo.txt"))
            Assert.Equal(HttpStatusCode.OK, feed.StatusCode);
        await TestServer.Error(await later.GetAsync("/event.php?id=device0"), HttpStatusCode.InternalServerError);
        Assert.Contains(later.Logs.Lines, line => line.Contains("newer than this server's", StringComparison.Ordinal));
        // The store put right meanwhile: the next request tries again instead of failing for good.
        await Execute(first, $"UPDATE schema_version SET version = {Schema.Steps.Count}");
        using (var mended = await later.GetAsync("/event.php?id=device0"))
            Assert.Equal(12, (await TestServer.Json(mended, HttpStatusCode.OK)).GetProperty("players").GetInt32());
    }

    /// <summary>
    /// Builds a version 1 store from the first schema step alone, upgrades it by starting a server,
    /// then replays the older release's SQL on it, as when both run during a rollout.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_store_of_the_release_before_is_brought_up_to_date_and_that_release_goes_on_working_beside_this_one(StoreKind store)
    {
        await using var old = await EmptyStoreAsync(store);
        await Execute(old, Step(store, Schema.Steps[0]) + """
            ;
            CREATE TABLE schema_version (version INTEGER NOT NULL);
            INSERT INTO schema_version (version) VALUES (1);
            INSERT INTO draw_days (day, lucky_num, winner, players) VALUES ('2026-12-23', 5, NULL, 3);
            INSERT INTO draw_records (day, device, my_num, retries, dealt_at) VALUES ('2026-12-23', 'old', 4, 0, 0)
            """);

        await using var upgraded = await TestServer.StartAsync(store, SameStoreAs(old));
        // Lucky number 5, own number 4 and 3 players are the planted values, so the upgrade kept
        // the day and did not deal the known device again.
        Assert.Equal((5, 4, 3), await DrawAsync(upgraded, "old"));
        Assert.Equal(4, (await DrawAsync(upgraded, "new")).Players);

        // The release before, word for word: its check of the schema, a device it deals, a day it starts.
        await using var previous = Open(old);
        // The older release accepts at most 1 here, so the upgrade must leave this number alone
        // however many steps it has run.
        Assert.True(await previous.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version") <= 1);
        await previous.ExecuteAsync("""
            INSERT INTO draw_records (day, device, my_num, retries, dealt_at) VALUES ('2026-12-23', 'older', 6, 0, 0) ON CONFLICT (day, device) DO NOTHING;
            UPDATE draw_days SET players = players + 1 WHERE day = '2026-12-23';
            INSERT INTO draw_days (day, lucky_num, winner, players) VALUES ('2026-12-24', 9, NULL, 0) ON CONFLICT (day) DO NOTHING
            """);
        // The planted 3 plus the older release's own increment make 4. The draw for "new" does not
        // show in this column, or it would read 5.
        Assert.Equal(4, await previous.ExecuteScalarAsync<int>(
            "SELECT d.players FROM draw_days d JOIN draw_records r ON r.day = d.day WHERE d.day = '2026-12-23' AND r.device = 'older'"));
        // The clock reaches 2026-12-24, a day the older release has already opened with lucky
        // number 9; this server must adopt it and not draw its own.
        upgraded.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(9, (await DrawAsync(upgraded, "next")).LuckyNum);
    }

    /// <summary>
    /// An added table leaves this release able to work, while a dropped one may not. The store
    /// therefore has to record which servers it still serves, not just how many steps it has had.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_store_a_newer_release_expanded_is_used_and_one_it_contracted_past_this_release_is_refused(StoreKind store)
    {
        await using var empty = await EmptyStoreAsync(store);
        SchemaStep later = SchemaStep.Expand("CREATE TABLE later_feature (id TEXT PRIMARY KEY)");
        await NewerStore(empty, [.. Schema.Steps, later]).MigrateAsync(CancellationToken.None);
        await using (var beside = await TestServer.StartAsync(store, SameStoreAs(empty)))
            Assert.Equal(1, (await DrawAsync(beside, "beside")).Players);

        // The contraction names servers from one step more than this release knows, so this
        // release falls just short and is refused at start.
        await NewerStore(empty, [.. Schema.Steps, later, SchemaStep.Contract(Schema.Steps.Count + 1, "DROP TABLE draw_counts")]).MigrateAsync(CancellationToken.None);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(store, SameStoreAs(empty)));
        Assert.Contains("newer than this server's", refused.Message);
    }

    [Fact]
    public void Every_contraction_names_servers_older_than_itself()
    {
        // Index i is also the number of steps before this one. The fourth step, at index 3, may
        // name at most 3, so a server that knows everything up to the contraction can keep running
        // beside it.
        for (var i = 0; i < Schema.Steps.Count; i++)
            Assert.True(Schema.Steps[i].ServersFrom <= i, $"step {i + 1} names servers from {Schema.Steps[i].ServersFrom}");
    }

    /// <summary>
    /// Checks the query plan rather than timing: a page deep in the ranking should cost about as
    /// much as the first.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_deep_page_enters_the_rank_index_at_the_key_before_it_without_sorting_or_skipping(StoreKind store)
    {
        await using var server = await TestServer.StartAsync(store);
        // The value depends on the id's length: 'p5000' has 5 characters, and 5 * 7 % 1000 is 35,
        // so the key used below is that of a real row. The second statistic makes the index tell
        // statistics apart, and ANALYZE gives the planners real row counts to choose by.
        await Execute(server, """
            INSERT INTO players (id, account_id, display_name, avatar_url, created_at)
            SELECT 'p' || n, 'a' || n, 'n', '', 0 FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < 20000) SELECT n FROM r) AS numbers;
            INSERT INTO statistics (player_id, statistic, value, reached_at) SELECT id, 'top_money', LENGTH(id) * 7 % 1000, 0 FROM players;
            INSERT INTO statistics (player_id, statistic, value, reached_at) SELECT id, 'wins', 1, 0 FROM players;
            ANALYZE
            """);
        // Literals replace the parameters so that the plan can be asked for without binding any.
        var plan = await Plan(server, SqlHouseStore.LeaderboardSql
            .Replace("@Statistic", "'top_money'").Replace("@Value", "35").Replace("@ReachedAt", "0").Replace("@PlayerId", "'p5000'").Replace("@Max", "100"));
        Assert.Contains("ix_statistics_rank", plan);
        // The bound on value shows the search starting at the previous page's key; the two
        // databases print it differently.
        Assert.Contains(store == StoreKind.Sqlite ? "value<" : "(value <= 35)", plan);
        // Each database's name for a separate sort, which would mean reading the matching rows
        // before cutting the page.
        Assert.DoesNotContain(store == StoreKind.Sqlite ? "TEMP B-TREE" : "Sort", plan);
    }

    /// <summary>
    /// Runs with the page cache on and, for SQLite, also with it off at 0, so a wrong slice can be
    /// traced to the cache or to the query.
    /// </summary>
    [SkippableTheory]
    [InlineData(StoreKind.Sqlite, 1000)]
    [InlineData(StoreKind.Sqlite, 0)]
    [InlineData(StoreKind.Postgres, 1000)]
    public async Task Pages_cut_anywhere_in_any_order_are_the_rankings_own_slices_before_and_after_a_write(StoreKind store, int cacheMilliseconds)
    {
        await using var server = await TestServer.StartAsync(store, options => options.Backend.LeaderboardCacheMilliseconds = cacheMilliseconds);
        // Many equal values and equal times, so the order often falls to the id.
        await Execute(server, """
            INSERT INTO players (id, account_id, display_name, avatar_url, created_at)
            SELECT 'p' || n, 'a' || n, 'n' || n, '', 0 FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < 250) SELECT n FROM r) AS numbers;
            INSERT INTO statistics (player_id, statistic, value, reached_at) SELECT id, 'top_money', LENGTH(id) * 37 % 7 * 100, LENGTH(id) % 2 FROM players
            """);
        var viewer = await server.PlayerAsync("Xem");
        (int Start, int Max)[] pages = [(150, 100), (0, 100), (37, 50), (100, 100), (245, 100), (200, 1), (0, 3)];

        foreach (var written in new[] { false, true })
        {
            // 300 falls between 400 and 100, putting the viewer at position 99 behind 90 + 9
            // others. That changes the end of the first page and shifts everything after it, so
            // pages cached in the first pass must not be reused.
            if (written)
                await server.WriteAsync(viewer, ("top_money", 300));
            var ranking = await RankingAsync(server);
            foreach (var (start, max) in pages)
            {
                var page = await server.LeaderboardAsync(viewer, $"statistic=top_money&start={start}&max={max}");
                // Take stops at the end of the ranking, so the short last page is compared without
                // a special case.
                Assert.Equal(ranking.Skip(start).Take(max), page.Select(e => e.PlayerId));
                Assert.Equal(Enumerable.Range(start, page.Count), page.Select(e => e.Position));
            }
        }
    }

    /// <summary>A store no server has opened yet: the one of a server that waits for its first use.</summary>
    private static async Task<TestServer> EmptyStoreAsync(StoreKind store)
    {
        // No request is sent, so the store stays untouched. The stopped server is returned for its
        // settings, and the caller disposes it.
        var server = await TestServer.StartAsync(store, options => options.Storage.OpenOnFirstUse = true);
        await server.App.StopAsync();
        return server;
    }

    private static string Step(StoreKind store, SchemaStep step) => store == StoreKind.Postgres ? step.Postgres : step.Sqlite;

    /// <summary>
    /// Builds a store directly on the server's database with a step list of the test's choosing, so
    /// that its MigrateAsync acts as another release would.
    /// </summary>
    private static SqlHouseStore NewerStore(TestServer server, IReadOnlyList<SchemaStep> steps)
    {
        var storage = server.App.Services.GetRequiredService<HouseServerOptions>().Storage;
        return storage.UsesPostgres
            ? new PostgresHouseStore(storage.Postgres, 2, steps)
            : new SqliteHouseStore(server.App.Services.GetRequiredService<ServerFolders>().SqlitePath, steps);
    }

    /// <summary>
    /// Not a mere read: a device's first request deals its number and adds it to the day's players,
    /// while a later one returns the same record.
    /// </summary>
    private static async Task<(int LuckyNum, int MyNum, int Players)> DrawAsync(TestServer server, string device)
    {
        using var response = await server.GetAsync($"/event.php?id={device}");
        var record = await TestServer.Json(response, HttpStatusCode.OK);
        return (record.GetProperty("luckyNum").GetInt32(), record.GetProperty("myNum").GetInt32(), record.GetProperty("players").GetInt32());
    }

    /// <summary>Every ranked player's id in the order of the rank index, read in one query.</summary>
    private static async Task<List<string>> RankingAsync(TestServer server)
    {
        await using var connection = Open(server);
        return [.. await connection.QueryAsync<string>("SELECT player_id FROM statistics WHERE statistic = 'top_money' ORDER BY value DESC, reached_at, player_id")];
    }

    /// <summary>
    /// The settings are read now, while the given server's services are alive, and written when the
    /// returned action runs. Both the folder and the PostgreSQL string are copied, so it serves
    /// either kind of store.
    /// </summary>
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

    /// <summary>
    /// SQLite spreads a plan row over several columns and PostgreSQL uses one, so the values of a
    /// row are joined and the tests search plain text.
    /// </summary>
    private static async Task<string> Plan(TestServer server, string sql)
    {
        await using var connection = Open(server);
        var postgres = connection is NpgsqlConnection;
        var rows = await connection.QueryAsync((postgres ? "EXPLAIN " : "EXPLAIN QUERY PLAN ") + sql);
        return string.Join("\n", rows.Select(r => string.Join(" ", ((IDictionary<string, object>)r).Values)));
    }

    /// <summary>
    /// The connection is returned closed; Dapper opens it for a call and closes it again. Pooling
    /// is off for SQLite because a pooled connection would keep the file open after disposal. A
    /// missing SQLite file is created on opening, which is how a test can build a schema before any
    /// server has.
    /// </summary>
    private static System.Data.Common.DbConnection Open(TestServer server)
    {
        var storage = server.App.Services.GetRequiredService<HouseServerOptions>().Storage;
        return storage.UsesPostgres
            ? new NpgsqlConnection(storage.Postgres)
            : new SqliteConnection($"Data Source={Path.Combine(storage.DataFolder, "house.db")};Pooling=False");
    }
}
