namespace BauCua.Server.Tests;

/// <summary>
/// A clock that stands still until a test moves it, in a time zone the test picks. Its timers go off
/// when the test moves it to or past their moment, on the test's thread, earliest first (one set
/// for no time at all goes off at once, on the thread pool).
/// </summary>
internal sealed class ManualClock(DateTimeOffset start, TimeZoneInfo zone) : TimeProvider
{
    private readonly Lock gate = new();
    private readonly List<ManualTimer> timers = [];
    private DateTimeOffset now = start;

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate)
            return now;
    }

    public void Advance(TimeSpan by) => Set(GetUtcNow() + by);

    public void Set(DateTimeOffset to)
    {
        lock (gate)
            now = to;
        while (Next() is { } due)
            due.Callback(due.State);
    }

    /// <summary>
    /// Sets off, without moving the clock, every timer due within <paramref name="early"/> from now,
    /// as a system timer, which counts in whole milliseconds, may go off a little before its moment.
    /// </summary>
    public void GoOffEarly(TimeSpan early)
    {
        List<ManualTimer> due;
        lock (gate)
        {
            due = [.. timers.Where(t => t.Due <= now + early)];
            foreach (var timer in due)
                timer.Due = null;
        }
        foreach (var timer in due)
            timer.Callback(timer.State);
    }

    /// <summary>Timers set to go off, as a test may count them.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return timers.Count(t => t.Due is not null);
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        lock (gate)
            timers.Add(timer);
        return timer;
    }

    /// <summary>The earliest timer whose moment has come, taken off (or moved on by its period); null for none.</summary>
    private ManualTimer? Next()
    {
        lock (gate)
        {
            var due = timers.Where(t => t.Due <= now).MinBy(t => t.Due);
            if (due is not null)
                due.Due = due.Period == Timeout.InfiniteTimeSpan || due.Period <= TimeSpan.Zero ? null : due.Due + due.Period;
            return due;
        }
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public TimerCallback Callback { get; } = callback;

        public object? State { get; } = state;

        public DateTimeOffset? Due { get; set; }

        public TimeSpan Period { get; private set; } = Timeout.InfiniteTimeSpan;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock.gate)
            {
                Period = period;
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock.now + dueTime;
                if (dueTime != TimeSpan.Zero)
                    return true;
                // Due at once, as a real timer would be: on the thread pool, without waiting for the clock to move.
                Due = null;
            }
            ThreadPool.QueueUserWorkItem(_ => Callback(State));
            return true;
        }

        public void Dispose()
        {
            lock (clock.gate)
            {
                Due = null;
                clock.timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
