namespace BauCua.Server;

/// <summary>
/// Removes what the tables no longer need once <c>Rooms:KeepEndedDays</c> have passed: ended
/// tables with all their rows, the kept answers of intentions, and the results of old rounds. It
/// runs in the background at a table's opening, at most once an hour per instance, since openings
/// are what make the rows; a server nobody plays at does no work.
/// </summary>
internal sealed class RoomPruner(IHouseStore store, HouseServerOptions options, TimeProvider clock, ILogger<RoomPruner> log)
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(1);

    private long lastTicks = long.MinValue;

    /// <summary>Starts a pruning in the background when the last one here was an hour ago or more.</summary>
    public void Due()
    {
        var now = clock.GetUtcNow();
        var last = Interlocked.Read(ref lastTicks);
        if ((last != long.MinValue && now.UtcTicks - last < Every.Ticks) || Interlocked.CompareExchange(ref lastTicks, now.UtcTicks, last) != last)
            return;
        _ = Task.Run(() => PruneAsync(now));
    }

    private async Task PruneAsync(DateTimeOffset now)
    {
        var before = Clock.ToMicros(now - TimeSpan.FromDays(options.Rooms.KeepEndedDays));
        try
        {
            var tables = await store.PruneRoomsAsync(before);
            if (tables > 0)
                log.LogInformation("rooms: {Count} tables that ended over {Days} days ago were removed, with the answers and results as old", tables, options.Rooms.KeepEndedDays);
        }
        catch (StoreUnavailableException)
        {
            // The outage is logged by the store; the next opening an hour on tries again.
        }
        catch (Exception e)
        {
            log.LogError(e, "rooms: removing the ended tables failed; the next opening an hour on tries again");
        }
    }
}
