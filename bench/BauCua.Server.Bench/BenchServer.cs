/*
 * Runs a house server in the benchmark's own process, on a loopback port and a store made for the
 * run, and describes the requests to measure against it. StartAsync makes the store, and
 * StartOnAsync then starts the server, fills it with players, issues tickets and gives every load
 * client its own HttpClient. Kinds pairs senders with a Prepare step that may change the running
 * server's options, so a kind's Prepare must run before its requests, and kinds with different
 * settings must not overlap. DisposeAsync stops the server before removing its store.
 */
using System.Data.Common;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace BauCua.Server.Bench;

/// <summary>One kind of request: what it sends, what to set before it, what it is compared with (the bare endpoint when null) and what runs beside it.</summary>
internal sealed record Kind(string Name, Func<int, int, Task<bool>> Send, Action Prepare, Func<int, int, Task<bool>>? Baseline = null, Func<CancellationToken, Task>? Beside = null);

/// <summary>A house server for one store, with the players stored and signed in that the kinds of request need.</summary>
internal sealed class BenchServer : IAsyncDisposable
{
    /// <summary>How many connections the one player flooding deep pages keeps busy.</summary>
    private const int FloodConnections = 8;

    private readonly WebApplication app;
    /// <summary>
    /// Not bound to a local address, unlike the devices; the flood goes through it, so it takes no
    /// connection from a measured client.
    /// </summary>
    private readonly HttpClient http;
    /// <summary>
    /// Indexed by client number, so a client passed to a sender must be below the Clients setting.
    /// </summary>
    private readonly HttpClient[] devices;
    private readonly string folder;
    /// <summary>
    /// Null when the store is SQLite, which leaves only the folder to remove.
    /// </summary>
    private readonly string? schemaToDrop;
    /// <summary>
    /// The connection string as configured, without the run's search path; it is used to drop the
    /// schema.
    /// </summary>
    private readonly string postgresServer;
    /// <summary>
    /// Slot p holds the ticket of player seed{p + 1}.
    /// </summary>
    private readonly string[] tickets;

    private BenchServer(WebApplication app, HttpClient http, HttpClient[] devices, string folder, string? schemaToDrop, string postgresServer, string[] tickets)
    {
        this.devices = devices;
        this.app = app;
        this.http = http;
        this.folder = folder;
        this.schemaToDrop = schemaToDrop;
        this.postgresServer = postgresServer;
        this.tickets = tickets;
    }

    /// <summary>
    /// Any store name but "postgres" leaves the connection string empty, which selects SQLite in
    /// the folder.
    /// </summary>
    public static async Task<BenchServer> StartAsync(string store, BenchSettings settings)
    {
        var folder = Directory.CreateTempSubdirectory("baucua-bench-").FullName;
        string? schema = null;
        var postgres = "";
        if (store == "postgres")
        {
            // A fresh name for each run keeps its tables apart from those of other runs on the
            // same database.
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await Execute(new NpgsqlConnection(settings.Postgres), $"CREATE SCHEMA {schema}");
            postgres = new NpgsqlConnectionStringBuilder(settings.Postgres) { SearchPath = schema }.ConnectionString;
        }
        try
        {
            // Awaited here rather than returned as a task, or a failure would pass the catch by
            // and the clean-up would not run.
            return await StartOnAsync(folder, postgres, schema, settings);
        }
        catch
        {
            // A seed or a sign-in that fails must not leave its schema and folder behind for the next run to trip over.
            Directory.Delete(folder, recursive: true);
            if (schema is not null)
                await Execute(new NpgsqlConnection(settings.Postgres), $"DROP SCHEMA {schema} CASCADE");
            throw;
        }
    }

    private static async Task<BenchServer> StartOnAsync(string folder, string postgres, string? schema, BenchSettings settings)
    {
        // Port 0 lets the system pick a free port; the real address is known only after the start.
        var app = HouseServer.Build(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Storage.DataFolder = folder;
            options.Storage.Postgres = postgres;
            options.Storage.PostgresPoolSize = Math.Min(settings.Clients * 2, 1000);
            options.Social.PasswordIterations = 10_000;
            options.Limits.LoginsPerMinute = int.MaxValue;
            options.Limits.RetriesPerMinute = int.MaxValue;
            // One client draws with a new device id at each request from a single address, so a
            // low limit here would turn the measured draws into refusals.
            options.LuckyDraw.FirstDrawsPerAddress = int.MaxValue;
        }, services => services.AddLogging(logging => logging.ClearProviders()));
        // Declared before the start, so a failure from there on stops the server before
        // StartAsync's catch deletes the folder it uses.
        await using var stopped = new StopUnlessKept(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Clients * 2 }) { BaseAddress = new Uri(address) };

        var stopwatch = System.Diagnostics.Stopwatch.StartNew();
        // The script only inserts, so it has to run after the server has started and its tables
        // exist.
        await Execute(Open(app), SeedSql(settings.Players));
        Console.WriteLine($"stored {settings.Players:N0} players in {stopwatch.Elapsed.TotalSeconds:0.0} s");
        stopwatch.Restart();
        var tickets = await SignInAsync(app, Math.Min(settings.SignedIn, settings.Players));
        Console.WriteLine($"signed in {tickets.Length:N0} players in {stopwatch.Elapsed.TotalSeconds:0.0} s");
        var devices = Enumerable.Range(0, settings.Clients).Select(c => FromAddress(new Uri(address), $"127.0.{1 + c / 250}.{2 + c % 250}")).ToArray();
        // Must stay the last step that can matter: after it the caller's DisposeAsync, not this
        // scope, stops the server.
        stopped.Keep();
        return new BenchServer(app, http, devices, folder, schema, settings.Postgres, tickets);
    }

    /// <summary>Stops and disposes a server that did not get as far as being handed out.</summary>
    private sealed class StopUnlessKept(WebApplication app) : IAsyncDisposable
    {
        private bool kept;

        public void Keep() => kept = true;

        public async ValueTask DisposeAsync()
        {
            if (kept)
                return;
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>The bare endpoint: a constant answer, which costs the server only HTTP.</summary>
    public Task<bool> Bare(int client, int request) => Get(client, "/health");

    /// <summary>Each kind of request; each sends request i of client c, as a player of its own at each request.</summary>
    public IEnumerable<Kind> Kinds()
    {
        var backend = app.Services.GetRequiredService<HouseServerOptions>().Backend;
        // Read when enumeration begins, before a Prepare can set the cache to 0; an enumeration
        // begun after that would take 0 for the configured value.
        var cached = backend.LeaderboardCacheMilliseconds;
        const string top = "/backend/leaderboard?statistic=top_money&start=0&max=100";
        Func<int, int, Task<bool>> topRead = (c, i) => Get(c, top, Ticket(c, i));
        yield return new("leaderboard top 100", topRead, () => backend.LeaderboardCacheMilliseconds = cached);
        yield return new("leaderboard top 100, no cache", topRead, () => backend.LeaderboardCacheMilliseconds = 0);
        // With up to 64 clients no two requests share a page number: client 3's request 2 asks for
        // page 131.
        yield return new("deep pages (base: top 100)", (c, i) => Get(c, DeepPage(i * 64 + c), Ticket(c, i)), () => backend.LeaderboardCacheMilliseconds = cached, topRead);
        // Measured and baseline requests are the same, so the difference between them is what the
        // flood costs.
        yield return new("top 100, one player floods deep", topRead, () => backend.LeaderboardCacheMilliseconds = cached, topRead, FloodAsync);
        yield return new("statistic write", (c, i) => Post(c, "/backend/statistics", $$"""{"statistics":[{"name":"top_money","value":{{i}}}]}""", Ticket(c, i)), () => { });
        yield return new("draw, a new device", (c, i) => Get(c, $"/event.php?id=bench-{c}-{i}"), () => { });
        yield return new("draw, the same device", (c, _) => Get(c, $"/event.php?id=bench-{c}"), () => { });
    }

    /// <summary>Requests of different clients, and the successive ones of a client, go round all the players signed in.</summary>
    private string Ticket(int client, int request) => tickets[(int)(((long)request * 64 + client) % tickets.Length)];

    /// <summary>One player's script: as many deep pages as its connections carry.</summary>
    private Task FloodAsync(CancellationToken stop)
    {
        var ticket = tickets[0];
        return Task.WhenAll(Enumerable.Range(0, FloodConnections).Select(connection => Task.Run(async () =>
        {
            // Connections step by their count from different starts, so connection 3 asks for
            // pages 3, 11, 19 and none overlap. The token is looked at between requests; one
            // already sent is waited for.
            for (var n = connection; !stop.IsCancellationRequested; n += FloodConnections)
                await Send(http, HttpMethod.Get, DeepPage(n), null, ticket);
        })));
    }

    /// <summary>Page n: at another start and length in the deeper half of what the server pages, so few are asked twice running.</summary>
    private string DeepPage(int n)
    {
        var deepest = DeepestStart();
        // The product wraps at 32 bits, which scatters neighbouring page numbers and keeps the
        // result non-negative even if n has overflowed.
        var spread = (uint)n * 2654435761u;
        // With a deepest start of 10,000, page 0 gives start 10,000 and max 100, while page 1
        // gives start 5,019 and max 91. The + 1 keeps the divisor above zero when the deepest
        // start is 0.
        return $"/backend/leaderboard?statistic=top_money&start={deepest - (int)(spread % (uint)(deepest / 2 + 1))}&max={100 - (int)(spread >> 28) % 10}";
    }

    private int DeepestStart() => app.Services.GetRequiredService<HouseServerOptions>().Backend.LeaderboardMaxStart;

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        foreach (var device in devices)
            device.Dispose();
        // The server holds the store open, so it stops before the folder and schema go.
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
        if (schemaToDrop is not null)
            await Execute(new NpgsqlConnection(postgresServer), $"DROP SCHEMA {schemaToDrop} CASCADE");
    }

    /// <summary>Each client is a device of its own, on an address of its own, as players are.</summary>
    private Task<bool> Get(int client, string path, string? ticket = null) => Send(devices[client], HttpMethod.Get, path, null, ticket);

    private Task<bool> Post(int client, string path, string json, string ticket) => Send(devices[client], HttpMethod.Post, path, json, ticket);

    private static async Task<bool> Send(HttpClient through, HttpMethod method, string path, string? json, string? ticket)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null)
            request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        if (ticket is not null)
            request.Headers.Add("X-Session-Ticket", ticket);
        using var response = await through.SendAsync(request);
        await response.Content.CopyToAsync(Stream.Null);
        // A refusal by status gives false; a connection that fails throws instead.
        return response.IsSuccessStatusCode;
    }

    private static HttpClient FromAddress(Uri server, string local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Binding before connecting sets the address the server sees; port 0 leaves the
                // port to the system.
                socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(local), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                // The stream owns the socket, so closing the pooled connection closes it too.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                // No stream owns the socket yet if binding or connecting failed.
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = server };

    /// <summary>Session tickets of the first stored players, issued as a login issues them, a few at a time.</summary>
    private static async Task<string[]> SignInAsync(WebApplication app, int players)
    {
        var secrets = app.Services.GetRequiredService<Secrets>();
        var lifetime = TimeSpan.FromHours(app.Services.GetRequiredService<HouseServerOptions>().Backend.TicketLifetimeHours);
        var tickets = new string[players];
        // Each task writes its own slot, so the array needs no lock and keeps the players' order.
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (p, _) =>
            tickets[p] = (await secrets.IssueAsync(SecretKind.SessionTicket, $"seed{p + 1}", lifetime)).Secret.Text);
        return tickets;
    }

    /// <summary>
    /// The SQL has to run on both SQLite and PostgreSQL. SUBSTR(id, 5) gives back the number after
    /// "seed", so seed127 scores 127 × 7919 % 1000003 = 5710, which shuffles ranks against
    /// insertion order without ties among the first million. BIGINT matters because the product
    /// outgrows 32 bits from player 271,182 on. ANALYZE lets the planner see the filled tables. The
    /// recursion starts at 1, so one player is stored even for a count of 0.
    /// </summary>
    private static string SeedSql(int players) => $"""
        INSERT INTO players (id, account_id, display_name, avatar_url, created_at)
        SELECT 'seed' || n, 'seed' || n, 'Người chơi ' || n, 'http://127.0.0.1/social/seed' || n || '/picture?width=73&height=73', 0
        FROM (WITH RECURSIVE r(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM r WHERE n < {players}) SELECT n FROM r) AS numbers;
        INSERT INTO statistics (player_id, statistic, value, reached_at)
        SELECT id, 'top_money', CAST(SUBSTR(id, 5) AS BIGINT) * 7919 % 1000003, CAST(SUBSTR(id, 5) AS INTEGER) FROM players WHERE id LIKE 'seed%';
        ANALYZE;
        """;

    private static DbConnection Open(WebApplication app)
    {
        var postgres = app.Services.GetRequiredService<HouseServerOptions>().Storage.Postgres;
        return postgres.Length > 0
            ? new NpgsqlConnection(postgres)
            : new SqliteConnection($"Data Source={app.Services.GetRequiredService<ServerFolders>().SqlitePath};Pooling=False");
    }

    private static async Task Execute(DbConnection connection, string sql)
    {
        // Takes ownership of the connection and disposes it, so callers pass a new one each time;
        // Dapper opens it when closed. The ten-minute timeout leaves room for a large seed.
        await using (connection)
            await connection.ExecuteAsync(sql, commandTimeout: 600);
    }
}
