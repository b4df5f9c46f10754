namespace BauCua.Server;

/// <summary>The store cannot be reached now (a database restarting, a file locked too long); the request may be sent again later.</summary>
internal sealed class StoreUnavailableException(Exception inner) : Exception("the store is unreachable: " + inner.Message, inner);

/// <summary>
/// Tells the log once when the store stops answering and once when it answers again, however many
/// requests fail in between: an outage is two lines, not a stack per request.
/// </summary>
internal sealed class StoreOutage(ILogger log, TimeProvider clock)
{
    private readonly Lock gate = new();
    private DateTimeOffset? since;

    public void Down(Exception cause)
    {
        lock (gate)
        {
            if (since is not null)
                return;
            since = clock.GetUtcNow();
        }
        log.LogError("house server: the store is unreachable ({Kind}: {Reason}); requests that need it are answered 503 until it is back", cause.GetType().Name, cause.Message);
    }

    public void Up()
    {
        DateTimeOffset began;
        lock (gate)
        {
            if (since is not { } start)
                return;
            began = start;
            since = null;
        }
        log.LogWarning("house server: the store is back after {Seconds:0.#} s", (clock.GetUtcNow() - began).TotalSeconds);
    }
}
