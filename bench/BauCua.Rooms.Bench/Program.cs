using System.Globalization;
using BauCua.Rooms.Bench;
using Npgsql;

// Load on the friends' tables: N tables of a banker and eight players, each a real SignalR client,
// against one server instance and against two and three behind Redis and nginx (run with the
// configuration shipped in deploy/nginx, which sends each table to one instance), and the same
// messages through a bare hub that only echoes. Each server is measured at fixed paces (every table plays a round every so
// often: the latency at a load it carries) and at saturation (rounds as fast as they are answered:
// the throughput). The clients run in worker processes of their own. Not a test: nothing passes or fails.
if (args is ["--bare-server", var barePort])
{
    await BareHub.RunAsync(int.Parse(barePort, CultureInfo.InvariantCulture));
    return;
}
if (args is ["--worker", var hub, var first, var count, var servers])
{
    await Worker.RunAsync(hub, int.Parse(first, CultureInfo.InvariantCulture), int.Parse(count, CultureInfo.InvariantCulture), [.. servers.Split(',').Select(s => new Uri(s))]);
    return;
}

// The argument after the name is its value; a name that is missing or stands last gives the
// fallback.
string Value(string name, string fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

var rooms = int.Parse(Value("--rooms", "1000"), CultureInfo.InvariantCulture);
var seconds = double.Parse(Value("--seconds", "10"), CultureInfo.InvariantCulture);
var pacedSeconds = double.Parse(Value("--paced-seconds", "30"), CultureInfo.InvariantCulture);
var paces = Value("--paces", "10,2").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
var workers = int.Parse(Value("--workers", "4"), CultureInfo.InvariantCulture);
var serverCores = Value("--server-cores", "");
var secondServerCores = Value("--second-server-cores", "");
var thirdServerCores = Value("--third-server-cores", "");
var nginxCores = Value("--nginx-cores", "");
var clientCores = Value("--client-cores", "");
var only = Value("--only", "bare,sqlite,postgres,two,three").Split(',');
var postgres = Value("--postgres", Environment.GetEnvironmentVariable("BAUCUA_TEST_POSTGRES") ?? "");
var redis = Value("--redis", Environment.GetEnvironmentVariable("BAUCUA_TEST_REDIS") ?? "");

Console.WriteLine($"{rooms} tables × {LoadRoom.Players + 1} clients in {workers} worker processes; paced runs {pacedSeconds.ToString(CultureInfo.InvariantCulture)} s, saturated runs {seconds.ToString(CultureInfo.InvariantCulture)} s; {CoreCount(File.ReadAllText("/sys/devices/system/cpu/online").Trim())} cores, {Environment.ProcessorCount} of them this process's");
Console.WriteLine($"cores: server {Cores(serverCores)}, second server {Cores(secondServerCores)}, third server {Cores(thirdServerCores)}, nginx {Cores(nginxCores)}, clients {Cores(clientCores)}; a snapshot of a full table is {SampleSnapshot.Json.Length} bytes");
Console.WriteLine();
Console.WriteLine("| run | load | rounds/s | open → last seat p50 | p99 | servers' CPU | clients' CPU | memory per table | × bare hub |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");

double? bare = null;
if (only.Contains("bare"))
{
    var echo = await Child.BareHubAsync(serverCores);
    bare = await MeasureAsync("bare echo hub", "echo", [echo], [echo.Address!], null);
}
if (only.Contains("sqlite"))
    await RunTablesAsync("tables, one instance, SQLite", [], 1);
if (postgres.Length > 0)
{
    double? onePostgres = only.Contains("postgres")
        ? await WithSchemaAsync(schema => RunTablesAsync("tables, one instance, PostgreSQL", new() { ["Storage:Postgres"] = schema }, 1))
        : null;
    // Behind nginx, which sends every connection of a table to the instance the table's code hashes to.
    var scaled = new List<string>();
    foreach (var (word, instances) in new[] { ("two", 2), ("three", 3) })
    {
        if (redis.Length == 0 || !only.Contains(word))
            continue;
        var many = await WithSchemaAsync(schema => RunTablesAsync($"tables, {word} instances, PostgreSQL + Redis, through nginx", new() { ["Storage:Postgres"] = schema, ["Rooms:Redis"] = redis }, instances, nginx: true));
        if (onePostgres is { } one)
            scaled.Add(string.Create(CultureInfo.InvariantCulture, $"{word} instances ÷ one {many / one:0.00} ×"));
    }
    if (scaled.Count > 0)
        Console.WriteLine($"\nat saturation, PostgreSQL: {string.Join(", ", scaled)}");
}

async Task<double> RunTablesAsync(string name, Dictionary<string, string> settings, int instances, bool nginx = false)
{
    // Each change an instance finds made by another is logged, so the runs can count them.
    settings["Logging:LogLevel:BauCua.Server.RoomService"] = "Debug";
    // Long enough for a round's bets even at saturation on one core an instance (1,000 tables at some
    // 180 rounds a second take five and a half seconds a round), short enough to measure how bets close on their own.
    settings["Rooms:BettingSeconds"] = "15";
    settings["Rooms:CallsPerSecondPerAddress"] = "1000000000";
    settings["Rooms:CallsPerSecondPerConnection"] = "100000";
    settings["Limits:TableConnectionsPerMinute"] = "1000000000";
    // Every client of the load comes from one address, nginx's or the loopback's.
    settings["Rooms:ConnectionsPerAddress"] = "1000000000";
    settings["Rooms:OpenTablesPerAddress"] = "1000000000";
    settings["Rooms:WrongCodesPerWindow"] = "1000000000";
    settings["Storage:PostgresPoolSize"] = "64";
    var folders = Enumerable.Range(0, instances).Select(_ => Directory.CreateTempSubdirectory("baucua-rooms-bench-").FullName).ToList();
    try
    {
        var servers = new List<Child>();
        for (var i = 0; i < instances; i++)
            servers.Add(await Child.HouseServerAsync(settings, folders[i], i switch { 0 => serverCores, 1 => secondServerCores, _ => thirdServerCores }));
        if (!nginx)
            return await MeasureAsync(name, "tables", servers, [.. servers.Select(s => s.Address!)], bare);
        await using var balancer = await BauCua.Server.Tests.NginxProcess.StartAsync([.. servers.Select(s => s.Address!)], workers: 2, connections: 4 * rooms * (LoadRoom.Players + 1) + 1024, nginxCores);
        return await MeasureAsync(name, "tables", servers, [balancer.BaseAddress], bare);
    }
    finally
    {
        foreach (var folder in folders)
            Directory.Delete(folder, recursive: true);
    }
}

// The paced runs first, then the saturated one; returns the saturated rounds per second.
// The clients reach the servers at the addresses given: each table on one, the tables spread over them in turn.
async Task<double> MeasureAsync(string name, string hub, List<Child> servers, Uri[] addresses, double? baseline)
{
    var clients = new List<Child>();
    try
    {
        var before = servers.Sum(s => s.ResidentBytes);
        for (var w = 0; w < workers; w++)
        {
            var first = rooms * w / workers;
            clients.Add(Child.Worker(hub, first, rooms * (w + 1) / workers - first, addresses, clientCores));
        }
        await Task.WhenAll(clients.Select(c => c.AskAsync("connect")));
        var perTable = (servers.Sum(s => s.ResidentBytes) - before) / (double)rooms / 1024;
        // Unmeasured: the code compiled and tiered up, the pools and caches filled.
        await Task.WhenAll(clients.Select(c => c.AskAsync("play 3 0")));
        foreach (var pace in paces)
            await PlayAsync(name, $"a round every {pace.ToString(CultureInfo.InvariantCulture)} s a table ({rooms / pace:N0}/s offered)", pacedSeconds, pace, "", null);
        var saturated = await PlayAsync(name, "saturated", seconds, 0, $"{perTable:N0} KiB", baseline);
        if (hub == "tables")
        {
            foreach (var count in new[] { Math.Min(100, rooms), rooms }.Distinct())
                await CloseAsync(name, count);
            Console.WriteLine($"| {name} | changes found made by another instance, read again (version-guard failures) | {servers.Sum(s => s.StaleChanges):N0} |  |  |  |  |  |  |");
        }
        return saturated;
    }
    finally
    {
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        foreach (var server in servers)
            await server.DisposeAsync();
    }

    // Each of the first tables leaves a round to its countdown: how late the bets-closed snapshot reached the banker.
    async Task CloseAsync(string run, int count)
    {
        var answers = await Task.WhenAll(clients.Select((c, w) => c.AskAsync(string.Create(CultureInfo.InvariantCulture, $"close {count * (w + 1) / workers - count * w / workers}"))));
        var late = answers.SelectMany(a => a["closed ".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries)).Select(t => long.Parse(t, CultureInfo.InvariantCulture)).Order().ToArray();
        string At(double q) => (late[(int)Math.Min(late.Length - 1, q * late.Length)] / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        Console.WriteLine($"| {run} | bets closing on their own, {count:N0} tables at once, late by (p50, p99, max) | {late.Length:N0} | {At(0.5)} | {At(0.99)}, max {At(1)} |  |  |  |  |");
    }

    async Task<double> PlayAsync(string run, string load, double length, double pace, string memory, double? against)
    {
        var serverCpu = servers.Sum(s => s.CpuSeconds);
        var clientCpu = clients.Sum(c => c.CpuSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var answers = await Task.WhenAll(clients.Select(c => c.AskAsync(string.Create(CultureInfo.InvariantCulture, $"play {length} {(int)(pace * 1000)}"))));
        var elapsed = clock.Elapsed.TotalSeconds;
        serverCpu = (servers.Sum(s => s.CpuSeconds) - serverCpu) / elapsed;
        clientCpu = (clients.Sum(c => c.CpuSeconds) - clientCpu) / elapsed;
        var times = answers.SelectMany(a => a["played ".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries)).Select(t => long.Parse(t, CultureInfo.InvariantCulture)).Order().ToArray();
        var perSecond = times.Length / elapsed;
        string At(double q) => times.Length == 0 ? "—" : (times[(int)Math.Min(times.Length - 1, q * times.Length)] / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        var ratio = against is { } b ? (perSecond / b).ToString("0.00", CultureInfo.InvariantCulture) + " ×" : "—";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {run} | {load} | {perSecond:N0} | {At(0.50)} | {At(0.99)} | {serverCpu:0.0} of {ServerCores(servers.Count)} | {clientCpu:0.0} of {CoreCount(clientCores)} | {memory} | {ratio} |"));
        return perSecond;
    }
}

string ServerCores(int instances) => serverCores.Length == 0 ? CoreCount("").ToString(CultureInfo.InvariantCulture)
    : new[] { serverCores, secondServerCores, thirdServerCores }.Take(instances).Sum(CoreCount).ToString(CultureInfo.InvariantCulture);

string Cores(string list) => list.Length == 0 ? "any" : list;

// The cores a taskset list names ("0-2,7"), or all of them for none.
int CoreCount(string list) => list.Length == 0 ? Environment.ProcessorCount
    : list.Split(',').Sum(part => part.Split('-') is [var from, var to] ? int.Parse(to, CultureInfo.InvariantCulture) - int.Parse(from, CultureInfo.InvariantCulture) + 1 : 1);

async Task<double> WithSchemaAsync(Func<string, Task<double>> run)
{
    // The name is only letters, digits and underscores, so it can stand unquoted in the SQL, and
    // it is new for each run.
    var schema = "rooms_bench_" + Guid.NewGuid().ToString("N");
    await Execute(postgres, $"CREATE SCHEMA {schema}");
    try
    {
        // The search path makes unqualified table names resolve to this schema, so the servers
        // need not know of it.
        return await run(new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString);
    }
    finally
    {
        // Runs even when the measurement throws, after the servers have been ended; CASCADE takes
        // the tables along with the schema.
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
