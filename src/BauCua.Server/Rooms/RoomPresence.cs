using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>
/// Which connections can still hold a seat. Every run of this server has an id of its own, and a
/// seat's connection is written with it; each run beats in the store every
/// <c>Rooms:HeartbeatSeconds</c>, and a run not heard for three beats, or an earlier run of this
/// same instance (ended at this run's second beat, if it has not beaten since this one started:
/// a live one sharing the name would have), has no connections left. A seat held by one
/// of them counts as away. It starts with the first use of the tables, since the game's own server
/// opens its store only then.
/// </summary>
internal sealed class RoomPresence : IDisposable
{
    private const int BeatsMissed = 3;

    private readonly IHouseStore store;
    private readonly TimeProvider clock;
    private readonly ILogger<RoomPresence> log;
    private readonly string instance;
    private readonly TimeSpan period;
    private readonly ITimer timer;
    private volatile HashSet<string>? dead;
    private int started;
    private int beating;
    private long? startedAt;
    private int beats;
    private bool failing;

    public RoomPresence(IHouseStore store, HouseServerOptions options, ServerFolders folders, TimeProvider clock, ILogger<RoomPresence> log)
    {
        this.store = store;
        this.clock = clock;
        this.log = log;
        instance = options.Rooms.InstanceName.Length > 0 ? options.Rooms.InstanceName : Environment.MachineName + " " + Path.GetFullPath(folders.Data);
        period = TimeSpan.FromSeconds(options.Rooms.HeartbeatSeconds);
        // On the system's own timer: a beat says a process is still running, whatever clock its tables keep.
        timer = TimeProvider.System.CreateTimer(_ => _ = BeatAsync(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>This run's id, fresh at every start.</summary>
    public string Run { get; } = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>Told when a run that was alive is no longer, or once the runs are first read: seats it held are to be looked at again.</summary>
    public event Action? RunsLost;

    /// <summary>Told after every beat written: the store takes writes again.</summary>
    public event Action? Beaten;

    /// <summary>A connection of this run as a seat keeps it.</summary>
    public string Tag(string connectionId) => Run + "/" + connectionId;

    /// <summary>
    /// Whether a seat's connection may still be open: this run's always (its own losses are written
    /// as they happen), another's unless that run has stopped beating or was ended; any until the
    /// runs are first read. One written before runs were told apart is from a run that has ended.
    /// Asked for every seat present at every change, so the run is looked up as a part of the connection, not cut out of it.
    /// </summary>
    public bool IsLive(string connection)
    {
        var slash = connection.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
            return false;
        var run = connection.AsSpan(0, slash);
        return run.SequenceEqual(Run) || dead is not { } known || !known.GetAlternateLookup<ReadOnlySpan<char>>().Contains(run);
    }

    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            return;
        timer.Change(period, period);
        _ = BeatAsync();
    }

    public void Dispose() => timer.Dispose();

    private async Task BeatAsync()
    {
        if (Interlocked.Exchange(ref beating, 1) != 0)
            return;
        try
        {
            var now = clock.Micros();
            startedAt ??= now;
            await store.BeatAsync(Run, instance, now, beats > 0 ? startedAt : null);
            beats++;
            if (failing)
            {
                // The other runs could not beat through the same outage: they are judged once they have had a beat's time to.
                log.LogInformation("rooms: this run's heartbeat is written again");
                failing = false;
                Beaten?.Invoke();
                return;
            }
            var runs = (await store.DeadRunsAsync(now - BeatsMissed * (long)period.TotalMicroseconds)).ToHashSet(StringComparer.Ordinal);
            var before = dead;
            dead = runs;
            if (before is null || runs.Any(run => !before.Contains(run)))
                RunsLost?.Invoke();
            Beaten?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Once per failing stretch: a store outage is told by the store itself.
            if (!failing)
                log.LogWarning("rooms: this run's heartbeat could not be written ({Reason}); trying again every {Seconds} s", e.Message, period.TotalSeconds);
            failing = true;
        }
        finally
        {
            Volatile.Write(ref beating, 0);
        }
    }
}
