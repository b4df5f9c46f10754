using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BauCua.Contracts;
using BauCua.Rooms.Bench;
using Npgsql;

// Load on the friends' tables: N tables of a banker and eight players, each a real SignalR client,
// playing rounds as fast as they are answered, against one server instance and against two behind
// Redis, and the same messages through a bare hub that only echoes. Not a test: nothing passes or fails.
if (args is ["--bare-server", var barePort])
{
    await BareHub.RunAsync(int.Parse(barePort, CultureInfo.InvariantCulture));
    return;
}

string Value(string name, string fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

var rooms = int.Parse(Value("--rooms", "1000"), CultureInfo.InvariantCulture);
var seconds = double.Parse(Value("--seconds", "10"), CultureInfo.InvariantCulture);
var postgres = Value("--postgres", Environment.GetEnvironmentVariable("BAUCUA_TEST_POSTGRES") ?? "");
var redis = Value("--redis", Environment.GetEnvironmentVariable("BAUCUA_TEST_REDIS") ?? "");
var snapshot = JsonSerializer.Serialize(Sample(), JsonSerializerOptions.Web);
Console.WriteLine($"{rooms} tables × {LoadRoom.Players + 1} clients, {seconds.ToString(CultureInfo.InvariantCulture)} s a run, {Environment.ProcessorCount} cores; a snapshot of a full table is {snapshot.Length} bytes");
Console.WriteLine();
Console.WriteLine("| run | rounds/s | open → last seat p50 | p99 | server memory per table | × bare hub |");
Console.WriteLine("|---|---|---|---|---|---|");

var bare = await MeasureAsync("bare echo hub, one instance", [], () => Child.BareHubAsync(), () => new EchoRoom(snapshot), null);
var one = await RunTablesAsync("tables, one instance, SQLite", new Dictionary<string, string>(), 1);
if (postgres.Length > 0)
{
    var onePostgres = await WithSchemaAsync(schema => RunTablesAsync("tables, one instance, PostgreSQL", new() { ["Storage:Postgres"] = schema }, 1));
    if (redis.Length > 0)
    {
        var two = await WithSchemaAsync(schema => RunTablesAsync("tables, two instances, PostgreSQL + Redis", new() { ["Storage:Postgres"] = schema, ["Rooms:Redis"] = redis }, 2));
        Console.WriteLine();
        Console.WriteLine($"two instances ÷ one (PostgreSQL): {two / onePostgres:0.00} ×");
    }
}

async Task<double> RunTablesAsync(string name, Dictionary<string, string> settings, int instances)
{
    settings["Rooms:BettingSeconds"] = "600";
    settings["Rooms:CallsPerSecondPerAddress"] = "1000000000";
    settings["Rooms:CallsPerSecondPerConnection"] = "100000";
    settings["Limits:TableConnectionsPerMinute"] = "1000000000";
    settings["Storage:PostgresPoolSize"] = "64";
    var folders = Enumerable.Range(0, instances).Select(_ => Directory.CreateTempSubdirectory("baucua-rooms-bench-").FullName).ToList();
    try
    {
        var servers = new List<Child>();
        foreach (var folder in folders)
            servers.Add(await Child.HouseServerAsync(settings, folder));
        return await MeasureAsync(name, servers, null, () => new TableRoom(), bare);
    }
    finally
    {
        foreach (var folder in folders)
            Directory.Delete(folder, recursive: true);
    }
}

async Task<double> MeasureAsync(string name, List<Child> servers, Func<Task<Child>>? start, Func<LoadRoom> make, double? baseline)
{
    if (start is not null)
        servers.Add(await start());
    var loads = Enumerable.Range(0, rooms).Select(_ => make()).ToList();
    try
    {
        var before = servers.Sum(s => s.ResidentBytes);
        var addresses = servers.Select(s => s.Address).ToArray();
        await Parallel.ForEachAsync(loads.Select((room, i) => (room, i)), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (load, _) => await load.room.ConnectAsync(addresses, load.i));
        var perRoom = (servers.Sum(s => s.ResidentBytes) - before) / (double)rooms;
        var clock = Stopwatch.StartNew();
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        await Task.WhenAll(loads.Select(room => Task.Run(() => room.PlayAsync(until))));
        var elapsed = clock.Elapsed.TotalSeconds;
        var times = loads.SelectMany(r => r.Rounds).Order().ToArray();
        var perSecond = times.Length / elapsed;
        string At(double q) => (times[(int)Math.Min(times.Length - 1, q * times.Length)] * 1000.0 / Stopwatch.Frequency).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        var ratio = baseline is { } b ? (perSecond / b).ToString("0.00", CultureInfo.InvariantCulture) + " ×" : "—";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {perSecond:N0} | {At(0.50)} | {At(0.99)} | {perRoom / 1024:N0} KiB | {ratio} |"));
        return perSecond;
    }
    finally
    {
        await Parallel.ForEachAsync(loads, async (room, _) => await room.DisposeAsync());
        foreach (var server in servers)
            await server.DisposeAsync();
    }
}

async Task<double> WithSchemaAsync(Func<string, Task<double>> run)
{
    var schema = "rooms_bench_" + Guid.NewGuid().ToString("N");
    await Execute(postgres, $"CREATE SCHEMA {schema}");
    try
    {
        return await run(new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString);
    }
    finally
    {
        await Execute(postgres, $"DROP SCHEMA {schema} CASCADE");
    }
}

static async Task Execute(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}

// A settled round at a full table, the largest snapshot the load sends, for the bare hub's payload.
static RoomSnapshot Sample()
{
    var seats = Enumerable.Range(0, LoadRoom.Players + 1).Select(i => new SeatView(i, $"Khách {i}", false, null, 10_000_000, true, false)).ToList();
    var round = new RoundView(1, "ACDEFG-1", RoundPhase.Settled, new string('a', 64), 0,
        [.. Enumerable.Range(1, LoadRoom.Players).Select(i => new BetView(i, i % 6, 10))], [], [1, 2, 3], new string('b', 64), [],
        [.. Enumerable.Range(0, LoadRoom.Players + 1).Select(i => new SeatResult(i, -10))]);
    return new RoomSnapshot("ACDEFG", "baucua", 1_000_000, 42, seats, round, [new RecentRound(1, [1, 2, 3])], false, false);
}
