using System.Diagnostics;

namespace BauCua.Server.Bench;

internal sealed record Measurement(double PerSecond, TimeSpan P50, TimeSpan P99, int Errors);

/// <summary>
/// Runs a fixed number of clients, each sending its next request as soon as the last is answered.
/// A kind and the bare endpoint take turns in short slices, so both meet the same load of the
/// machine and their ratio means something on a busy one.
/// </summary>
internal static class Load
{
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(500);

    /// <param name="send">Sends request number i of client c and tells whether it succeeded.</param>
    /// <param name="beside">Runs, until it is told to stop, through each slice of <paramref name="send"/> only.</param>
    public static async Task<(Measurement Kind, Measurement Bare)> CompareAsync(Func<int, int, Task<bool>> send, Func<int, int, Task<bool>> bare, int clients, TimeSpan duration, Func<CancellationToken, Task>? beside = null)
    {
        var kind = new Samples(clients);
        var baseline = new Samples(clients);
        // Warm-up slices first, not counted; request numbers keep growing so a kind never repeats one.
        var next = 0;
        await Drive(send, clients, Slice, next++ * 10_000_000, null, beside);
        await Drive(bare, clients, Slice, next++ * 10_000_000, null, null);
        for (var spent = TimeSpan.Zero; spent < duration; spent += Slice)
        {
            await Drive(send, clients, Slice, next++ * 10_000_000, kind, beside);
            await Drive(bare, clients, Slice, next++ * 10_000_000, baseline, null);
        }
        return (kind.Measure(), baseline.Measure());
    }

    private static async Task Drive(Func<int, int, Task<bool>> send, int clients, TimeSpan duration, int firstRequest, Samples? samples, Func<CancellationToken, Task>? beside)
    {
        using var stop = new CancellationTokenSource();
        var running = beside?.Invoke(stop.Token) ?? Task.CompletedTask;
        var clock = Stopwatch.StartNew();
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            for (var i = firstRequest; Stopwatch.GetTimestamp() < until; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await send(client, i);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                samples?.Add(client, Stopwatch.GetTimestamp() - start, ok);
            }
        })));
        samples?.AddTime(clock.Elapsed);
        await stop.CancelAsync();
        await running;
    }

    private sealed class Samples(int clients)
    {
        private readonly List<long>[] latencies = [.. Enumerable.Range(0, clients).Select(_ => new List<long>())];
        private int errors;
        private TimeSpan time;

        public void Add(int client, long ticks, bool ok)
        {
            latencies[client].Add(ticks);
            if (!ok)
                Interlocked.Increment(ref errors);
        }

        public void AddTime(TimeSpan elapsed) => time += elapsed;

        public Measurement Measure()
        {
            var all = latencies.SelectMany(l => l).Order().ToArray();
            TimeSpan At(double quantile) => all.Length == 0
                ? TimeSpan.Zero
                : TimeSpan.FromTicks(all[(int)Math.Min(all.Length - 1, quantile * all.Length)] * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
            return new Measurement(all.Length / time.TotalSeconds, At(0.50), At(0.99), errors);
        }
    }
}
