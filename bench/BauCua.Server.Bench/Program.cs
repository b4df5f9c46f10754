using System.Globalization;
using BauCua.Server.Bench;

// Drives a house server over loopback with many clients at once and prints what each kind of request
// costs next to a bare endpoint of the same server. Not a test: nothing here passes or fails.
var settings = BenchSettings.Parse(args);
foreach (var store in settings.Stores)
{
    Console.WriteLine($"== {store}: {settings.Clients} clients, {settings.Seconds.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s a kind (and as long on the bare endpoint, in turns), {settings.Players:N0} players");
    await using var run = await BenchServer.StartAsync(store, settings);
    // "base": the bare endpoint, or for the flood the same reads while nobody floods.
    Console.WriteLine($"{"kind",-32} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"base req/s",10} {"base p99",8} {"× base",6} {"errors",6}");
    foreach (var kind in run.Kinds())
    {
        kind.Prepare();
        var (measured, baseline) = await Load.CompareAsync(kind.Send, kind.Baseline ?? run.Bare, settings.Clients, settings.Seconds, kind.Beside);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kind.Name,-32} {measured.PerSecond,9:N0} {measured.P50.TotalMilliseconds,7:0.00} {measured.P99.TotalMilliseconds,7:0.00} {baseline.PerSecond,10:N0} {baseline.P99.TotalMilliseconds,8:0.00} {measured.PerSecond / baseline.PerSecond,6:0.00} {measured.Errors + baseline.Errors,6}"));
    }
    Console.WriteLine();
}
