using System.Globalization;
using BauCua.Server.Bench;

// Drives a house server over loopback with many clients at once and prints what each kind of request
// costs next to a bare endpoint of the same server. Not a test: nothing here passes or fails.
var settings = BenchSettings.Parse(args);
foreach (var store in settings.Stores)
{
    Console.WriteLine($"== {store}: {settings.Clients} clients, {settings.Seconds.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s a kind (and as long on the bare endpoint, in turns), {settings.Players:N0} players");
    await using var run = await BenchServer.StartAsync(store, settings);
    Console.WriteLine($"{"kind",-30} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"bare req/s",10} {"bare p99",8} {"× bare",6} {"errors",6}");
    foreach (var (name, send, prepare) in run.Kinds())
    {
        prepare();
        var (kind, bare) = await Load.CompareAsync(send, run.Bare, settings.Clients, settings.Seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {kind.PerSecond,9:N0} {kind.P50.TotalMilliseconds,7:0.00} {kind.P99.TotalMilliseconds,7:0.00} {bare.PerSecond,10:N0} {bare.P99.TotalMilliseconds,8:0.00} {kind.PerSecond / bare.PerSecond,6:0.00} {kind.Errors + bare.Errors,6}"));
    }
    Console.WriteLine();
}
