using Dapper;

namespace BauCua.Server;

internal abstract partial class SqlHouseStore
{
    // A run ended is kept, its beat set to 0, rather than deleted: a run the store has never heard
    // of is one that has not beaten yet, whose connections are alive.
    public Task BeatAsync(string run, string instance, long now, long? endedBefore) => WriteAsync(async (c, t) =>
    {
        if (endedBefore is { } before)
        {
            await c.ExecuteAsync(
                "UPDATE room_runs SET beat_at = 0 WHERE instance = @Instance AND run <> @Run AND beat_at < @Before AND beat_at > 0",
                new { Instance = instance, Run = run, Before = before }, t);
        }
        return await c.ExecuteAsync("""
            INSERT INTO room_runs (run, instance, beat_at) VALUES (@Run, @Instance, @Now)
            ON CONFLICT (run) DO UPDATE SET beat_at = excluded.beat_at
            """, new { Run = run, Instance = instance, Now = now }, t);
    });

    public async Task<IReadOnlyList<string>> DeadRunsAsync(long before) =>
        [.. await ReadAsync(c => c.QueryAsync<string>("SELECT run FROM room_runs WHERE beat_at < @Before", new { Before = before }))];
}
