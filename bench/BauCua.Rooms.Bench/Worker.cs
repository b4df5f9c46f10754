using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BauCua.Contracts;

namespace BauCua.Rooms.Bench;

/// <summary>
/// A process of the load's clients: its share of the tables, connected on "connect", playing on
/// "play SECONDS EVERY_MS" (0: as fast as answered), leaving one round of its first N tables to the
/// countdown on "close N", each answered on standard output once done.
/// Several of them, on cores of their own, keep the load's own work from being what is measured.
/// </summary>
internal static class Worker
{
    public static async Task RunAsync(string hub, int first, int count, Uri[] servers)
    {
        var snapshot = SampleSnapshot.Json;
        var rooms = Enumerable.Range(0, count).Select(i => hub == "echo" ? (LoadRoom)new EchoRoom(snapshot) : new TableRoom(first + i)).ToList();
        try
        {
            while (Console.ReadLine() is { } line)
            {
                var words = line.Split(' ');
                if (words[0] == "connect")
                {
                    await Parallel.ForEachAsync(rooms.Select((room, i) => (room, i)), new ParallelOptions { MaxDegreeOfParallelism = 16 },
                        async (load, _) => await load.room.ConnectAsync(servers, first + load.i));
                    Console.WriteLine("ready");
                }
                else if (words[0] == "close")
                {
                    // The first tables of this worker's share, each leaving a round to its countdown.
                    var tables = rooms.Take(int.Parse(words[1], CultureInfo.InvariantCulture)).OfType<TableRoom>();
                    var late = await Task.WhenAll(tables.Select(room => room.CloseLatenessAsync(TimeSpan.FromSeconds(5))));
                    Console.WriteLine("closed " + string.Join(',', late.Select(t => t * 1_000_000 / Stopwatch.Frequency)));
                }
                else if (words[0] == "play")
                {
                    var seconds = double.Parse(words[1], CultureInfo.InvariantCulture);
                    var everyMs = int.Parse(words[2], CultureInfo.InvariantCulture);
                    TimeSpan? every = everyMs > 0 ? TimeSpan.FromMilliseconds(everyMs) : null;
                    var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
                    await Task.WhenAll(rooms.Select(room => Task.Run(() => room.PlayAsync(until, every))));
                    var micros = rooms.SelectMany(r => r.Rounds).Select(t => t * 1_000_000 / Stopwatch.Frequency);
                    Console.WriteLine("played " + string.Join(',', micros));
                }
            }
        }
        finally
        {
            await Parallel.ForEachAsync(rooms, async (room, _) => await room.DisposeAsync());
        }
    }
}

/// <summary>A settled round at a full table, the largest snapshot the load sends: the bare hub's payload.</summary>
internal static class SampleSnapshot
{
    public static string Json { get; } = JsonSerializer.Serialize(Sample(), JsonSerializerOptions.Web);

    private static RoomSnapshot Sample()
    {
        var seats = Enumerable.Range(0, LoadRoom.Players + 1).Select(i => new SeatView(i, $"Khách {i}", false, null, 10_000_000, true, false)).ToList();
        var round = new RoundView(1, "ACDEFG-1", RoundPhase.Settled, new string('a', 64), 0,
            [.. Enumerable.Range(1, LoadRoom.Players).Select(i => new BetView(i, i % 6, 10))], [], [1, 2, 3], new string('b', 64), [],
            [.. Enumerable.Range(0, LoadRoom.Players + 1).Select(i => new SeatResult(i, -10))]);
        return new RoomSnapshot("ACDEFG", "baucua", 1_000_000, 42, seats, round, [new RecentRound(1, [1, 2, 3])], false, false);
    }
}
