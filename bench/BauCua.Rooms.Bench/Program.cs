/*
 * Plays one of three roles, chosen by the arguments: the bare hub server, a worker of clients, or
 * the conductor that starts the other two through Child and prints a Markdown table. The conductor
 * takes the configurations one after another, and the bare hub goes first because its saturated
 * rate is what the later rows are divided by. RunTablesAsync prepares the house servers and their
 * folders, WithSchemaAsync wraps a run in a PostgreSQL schema of its own, and MeasureAsync does
 * the measuring and ends both servers and workers.
 */
using System.Globalization;
using BauCua.Rooms.Bench;
using Npgsql;

// Load on the friends' tables: N tables of a banker and eight players, each a real SignalR client,
// against one server instance and against two behind Redis, and the same messages through a bare
// hub that only echoes. Each server is measured at fixed paces (every table plays a round every so
// often: the latency at a load it carries) and at saturation (rounds as fast as they are answered:
// the throughput). The clients run in worker processes of their own. Not a test: nothing passes or fails.
if (args is ["--bare-server", var barePort])
{
    await BareHub.RunAsync(int.Parse(barePort, CultureInfo.InvariantCulture));
    return;
}
// The number and order of these must match what Child.Worker passes: with any other count the
// pattern fails and the process would go on as a conductor.
if (args is ["--worker", var hub, var first, var count, var servers, var spread])
{
    await Worker.RunAsync(hub, int.Parse(first, CultureInfo.InvariantCulture), int.Parse(count, CultureInfo.InvariantCulture), [.. servers.Split(',').Select(s => new Uri(s))], spread == "across");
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
// In seconds between a table's rounds, one paced run for each: "10,2" gives two, and an empty
// value leaves only the saturated run.
var paces = Value("--paces", "10,2").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
var workers = int.Parse(Value("--workers", "4"), CultureInfo.InvariantCulture);
var serverCores = Value("--server-cores", "");
var secondServerCores = Value("--second-server-cores", "");
var clientCores = Value("--client-cores", "");
// Picks the configurations by name; postgres and two also need a connection string, and two needs
// Redis besides.
var only = Value("--only", "bare,sqlite,postgres,two").Split(',');
var postgres = Value("--postgres", Environment.GetEnvironmentVariable("BAUCUA_TEST_POSTGRES") ?? "");
var redis = Value("--redis", Environment.GetEnvironmentVariable("BAUCUA_TEST_REDIS") ?? "");

Console.WriteLine($"{rooms} tables × {LoadRoom.Players + 1} clients in {workers} worker processes; paced runs {pacedSeconds.ToString(CultureInfo.InvariantCulture)} s, saturated runs {seconds.ToString(CultureInfo.InvariantCulture)} s; {Environment.ProcessorCount} cores");
Console.WriteLine($"cores: server {Cores(serverCores)}, second server {Cores(secondServerCores)}, clients {Cores(clientCores)}; a snapshot of a full table is {SampleSnapshot.Json.Length} bytes");
Console.WriteLine();
Console.WriteLine("| run | load | rounds/s | open → last seat p50 | p99 | servers' CPU | clients' CPU | memory per table | × bare hub |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");

// Stays null when the bare hub is not run, and the ratio column then shows a dash. RunTablesAsync
// reads it, so it must be set before the first table run.
double? bare = null;
if (only.Contains("bare"))
    bare = await MeasureAsync("bare echo hub", "echo", [await Child.BareHubAsync(serverCores)], null, true);
if (only.Contains("sqlite"))
    await RunTablesAsync("tables, one instance, SQLite", [], 1);
if (postgres.Length > 0)
{
    // Null when this run is left out, which also drops the closing comparison of two instances
    // with one.
    double? onePostgres = only.Contains("postgres")
        ? await WithSchemaAsync(schema => RunTablesAsync("tables, one instance, PostgreSQL", new() { ["Storage:Postgres"] = schema }, 1))
        : null;
    if (redis.Length > 0 && only.Contains("two"))
    {
        // A table's players on both instances (any instance a client reaches), then each table's on one (a balancer routing by table).
        var across = await WithSchemaAsync(schema => RunTablesAsync("tables, two instances, PostgreSQL + Redis, seats across both", new() { ["Storage:Postgres"] = schema, ["Rooms:Redis"] = redis }, 2, true));
        // Runs in a new schema, so it does not start with the rows the run before it left.
        var together = await WithSchemaAsync(schema => RunTablesAsync("tables, two instances, PostgreSQL + Redis, each table on one", new() { ["Storage:Postgres"] = schema, ["Rooms:Redis"] = redis }, 2, false));
        if (onePostgres is { } one)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\ntwo instances ÷ one (PostgreSQL), at saturation: seats across both {across / one:0.00} ×, each table on one {together / one:0.00} ×"));
    }
}

async Task<double> RunTablesAsync(string name, Dictionary<string, string> settings, int instances, bool across = true)
{
    // A long betting time and very high limits keep the server's own timers and throttles from
    // shaping the result. They are written into the caller's dictionary, so each run passes a new
    // one.
    settings["Rooms:BettingSeconds"] = "600";
    settings["Rooms:CallsPerSecondPerAddress"] = "1000000000";
    settings["Rooms:CallsPerSecondPerConnection"] = "100000";
    settings["Limits:TableConnectionsPerMinute"] = "1000000000";
    settings["Storage:PostgresPoolSize"] = "64";
    // One data folder for each instance, deleted only after MeasureAsync has ended the servers
    // that use them.
    var folders = Enumerable.Range(0, instances).Select(_ => Directory.CreateTempSubdirectory("baucua-rooms-bench-").FullName).ToList();
    try
    {
        var servers = new List<Child>();
        for (var i = 0; i < instances; i++)
            servers.Add(await Child.HouseServerAsync(settings, folders[i], i == 0 ? serverCores : secondServerCores));
        return await MeasureAsync(name, "tables", servers, bare, across);
    }
    finally
    {
        foreach (var folder in folders)
            Directory.Delete(folder, recursive: true);
    }
}

// The paced runs first, then the saturated one; returns the saturated rounds per second.
async Task<double> MeasureAsync(string name, string hub, List<Child> servers, double? baseline, bool across)
{
    var clients = new List<Child>();
    try
    {
        var before = servers.Sum(s => s.ResidentBytes);
        var addresses = servers.Select(s => s.Address!).ToArray();
        for (var w = 0; w < workers; w++)
        {
            // Whole-number bounds share the tables out with no gap or overlap, even when they do
            // not divide evenly: 10 tables over 4 workers start at 0, 2, 5 and 7, giving 2, 3, 2
            // and 3.
            var first = rooms * w / workers;
            clients.Add(Child.Worker(hub, first, rooms * (w + 1) / workers - first, addresses, across, clientCores));
        }
        await Task.WhenAll(clients.Select(c => c.AskAsync("connect")));
        // The growth of the servers' resident memory from before the workers start until all
        // tables are seated, before any round is played. A growth of 50 MiB over 1000 tables gives
        // 51.2 KiB each.
        var perTable = (servers.Sum(s => s.ResidentBytes) - before) / (double)rooms / 1024;
        // Unmeasured: the code compiled and tiered up, the pools and caches filled.
        await Task.WhenAll(clients.Select(c => c.AskAsync("play 3 0")));
        // Paced rows carry no memory and no ratio: their rate is set by the pace, so dividing it
        // by the bare hub's saturated rate would say nothing.
        foreach (var pace in paces)
            await PlayAsync(name, $"a round every {pace.ToString(CultureInfo.InvariantCulture)} s a table ({rooms / pace:N0}/s offered)", pacedSeconds, pace, "", null);
        return await PlayAsync(name, "saturated", seconds, 0, $"{perTable:N0} KiB", baseline);
    }
    finally
    {
        // Workers go first, so that their clients are gone before the servers are killed.
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        foreach (var server in servers)
            await server.DisposeAsync();
    }

    async Task<double> PlayAsync(string run, string load, double length, double pace, string memory, double? against)
    {
        var serverCpu = servers.Sum(s => s.CpuSeconds);
        var clientCpu = clients.Sum(c => c.CpuSeconds);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The command is the length in seconds and the period in milliseconds: 30 seconds at a
        // pace of 10 is sent as "play 30 10000", and a period of 0 means saturated.
        var answers = await Task.WhenAll(clients.Select(c => c.AskAsync(string.Create(CultureInfo.InvariantCulture, $"play {length} {(int)(pace * 1000)}"))));
        var elapsed = clock.Elapsed.TotalSeconds;
        // Processor seconds over elapsed seconds is the average number of cores kept busy: 45 over
        // 30 gives 1.5.
        serverCpu = (servers.Sum(s => s.CpuSeconds) - serverCpu) / elapsed;
        clientCpu = (clients.Sum(c => c.CpuSeconds) - clientCpu) / elapsed;
        // A worker answers "played " and its round times with commas between, possibly none. All
        // workers' times are merged and sorted, since the percentiles are picked by position.
        var times = answers.SelectMany(a => a["played ".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries)).Select(t => long.Parse(t, CultureInfo.InvariantCulture)).Order().ToArray();
        var perSecond = times.Length / elapsed;
        // With 200 times, 0.50 picks index 100; the upper bound keeps the index inside the array,
        // and no rounds at all give a dash. Dividing by 1000 turns the workers' microseconds into
        // milliseconds.
        string At(double q) => times.Length == 0 ? "—" : (times[(int)Math.Min(times.Length - 1, q * times.Length)] / 1000.0).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        var ratio = against is { } b ? (perSecond / b).ToString("0.00", CultureInfo.InvariantCulture) + " ×" : "—";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {run} | {load} | {perSecond:N0} | {At(0.50)} | {At(0.99)} | {serverCpu:0.0} of {ServerCores(servers.Count)} | {clientCpu:0.0} of {CoreCount(clientCores)} | {memory} | {ratio} |"));
        return perSecond;
    }
}

// Unpinned instances share the whole machine, so its cores are counted once; pinned ones have
// their two lists added.
string ServerCores(int instances) => instances == 1 ? CoreCount(serverCores).ToString(CultureInfo.InvariantCulture)
    : serverCores.Length == 0 ? CoreCount("").ToString(CultureInfo.InvariantCulture)
    : (CoreCount(serverCores) + CoreCount(secondServerCores)).ToString(CultureInfo.InvariantCulture);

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
