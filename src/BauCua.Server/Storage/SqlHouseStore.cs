using System.Data.Common;
using Dapper;

namespace BauCua.Server;

/// <summary>
/// The store in SQL that SQLite and PostgreSQL both speak; each subclass only opens connections,
/// takes its turn to write and locks the schema in its own way. Every write runs in one transaction
/// through <see cref="WriteAsync{T}"/>. Every call waits for the migration, so a server may leave
/// it to the first request that needs the store.
/// </summary>
internal abstract partial class SqlHouseStore(IReadOnlyList<SchemaStep>? steps, StoreOutage? outage) : IHouseStore
{
    /// <summary>
    /// Enters the rank index at the key of the row before the page (value descending, then who
    /// reached it first, then the id) and reads on from there: a page costs the same wherever it
    /// starts and however many players there are.
    /// </summary>
    internal const string LeaderboardSql = """
        SELECT s.player_id AS PlayerId, p.display_name AS DisplayName, p.avatar_url AS AvatarUrl, s.value AS Value, s.reached_at AS ReachedAt
        FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.statistic = @Statistic AND s.value <= @Value
          AND (s.value < @Value OR s.reached_at > @ReachedAt OR (s.reached_at = @ReachedAt AND s.player_id > @PlayerId))
        ORDER BY s.value DESC, s.reached_at, s.player_id
        LIMIT @Max
        """;

    private const int CountShards = 32;

    private const string DrawRead = """
        SELECT d.lucky_num AS LuckyNum, r.my_num AS MyNum, r.dealt_at AS DealtAt, d.winner AS Winner,
            (SELECT COALESCE(SUM(players), 0) FROM draw_counts WHERE day = @Day) AS Players
        FROM draw_days d JOIN draw_records r ON r.day = d.day
        WHERE d.day = @Day AND r.device = @Device
        """;

    private readonly IReadOnlyList<SchemaStep> steps = steps ?? Schema.Steps;
    private readonly Lock migrating = new();
    private Task? migrated;

    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>A transaction that may write, started so that it does not fail later for a lock it could not upgrade.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>Waits until this process may write; disposing the result lets the next one go.</summary>
    protected abstract Task<IDisposable> WriteTurnAsync();

    /// <summary>Run first in the migration's transaction, so two servers starting together migrate one after the other.</summary>
    protected abstract string MigrationLock { get; }

    /// <summary>Whether the failure is the store out of reach for now rather than a fault of the request or the server.</summary>
    protected abstract bool IsUnreachable(Exception failure);

    /// <summary>The step in this store's SQL.</summary>
    protected abstract string StepSql(SchemaStep step);

    /// <summary>Run once, before the schema is looked at, for what the store keeps outside of it.</summary>
    protected virtual Task BeforeMigrationAsync() => Task.CompletedTask;

    /// <summary>
    /// One migration for every caller: whichever comes first starts it, the others wait for the same
    /// one. One that failed (a newer store, a full disk) is tried again by the next caller.
    /// </summary>
    public Task MigrateAsync(CancellationToken cancel)
    {
        lock (migrating)
        {
            if (migrated is null || migrated.IsFaulted || migrated.IsCanceled)
                migrated = Task.Run(() => MigrateOnceAsync(cancel), cancel);
            return migrated;
        }
    }

    /// <summary>
    /// Runs the steps the store lacks. schema_version holds what servers from before schema_steps
    /// read, and refuse a store over their own number: the oldest server that can use the store.
    /// schema_steps holds how many steps have run, which an expansion of a newer release may put
    /// past this server's own without shutting it out.
    /// </summary>
    private async Task MigrateOnceAsync(CancellationToken cancel)
    {
        await BeforeMigrationAsync();
        await TransactAsync(async (connection, transaction) =>
        {
            if (MigrationLock.Length > 0)
                await connection.ExecuteAsync(MigrationLock, transaction: transaction);
            await connection.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL); CREATE TABLE IF NOT EXISTS schema_steps (done INTEGER NOT NULL)",
                transaction: transaction);
            var oldest = await connection.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction: transaction);
            var done = await connection.ExecuteScalarAsync<int?>("SELECT MAX(done) FROM schema_steps", transaction: transaction) ?? oldest;
            if (oldest > steps.Count)
                throw new InvalidOperationException($"the store needs a server that knows {oldest} schema steps or more, newer than this server's {steps.Count}");
            if (done >= steps.Count)
                return 0;
            foreach (var step in steps.Skip(done))
            {
                cancel.ThrowIfCancellationRequested();
                await connection.ExecuteAsync(StepSql(step), transaction: transaction);
            }
            var needs = Math.Max(Math.Max(oldest, 1), steps.Max(s => s.ServersFrom));
            return await connection.ExecuteAsync(
                """
                DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@Needs);
                DELETE FROM schema_steps; INSERT INTO schema_steps (done) VALUES (@Done);
                """,
                new { Needs = needs, Done = steps.Count }, transaction);
        });
        await FillLookKeysAsync();
    }

    private sealed record Unlooked(string Id, string Name);

    /// <summary>
    /// Gives the accounts without a look key theirs, a batch per transaction, so a large store is never
    /// held in one; run on every opening, as the release before may still add accounts without one.
    /// Another instance may fill the same rows at once: the key depends on the name alone, each batch
    /// takes its rows in id order (so two batches never wait on each other in a circle), and a row
    /// already filled is left as it is.
    /// </summary>
    private async Task FillLookKeysAsync()
    {
        const int batch = 500;
        var filled = batch;
        while (filled == batch)
        {
            filled = await TransactAsync(async (connection, transaction) =>
            {
                var rows = (await connection.QueryAsync<Unlooked>(
                    "SELECT id AS Id, name AS Name FROM accounts WHERE look_key IS NULL ORDER BY id LIMIT @Batch",
                    new { Batch = batch }, transaction)).AsList();
                await connection.ExecuteAsync(
                    "UPDATE accounts SET look_key = @LookKey WHERE id = @Id AND look_key IS NULL",
                    rows.Select(row => new { row.Id, LookKey = NameKey.Of(row.Name) }), transaction);
                return rows.Count;
            });
        }
    }

    public Task<Account?> FindAccountAsync(string nameKey) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT id AS Id, name AS Name, name_key AS NameKey, password_hash AS PasswordHash FROM accounts WHERE name_key = @NameKey",
            new { NameKey = nameKey }));

    public Task<Account?> FindAccountByLookAsync(string lookKey) =>
        ReadAsync(c => c.QueryFirstOrDefaultAsync<Account>(
            "SELECT id AS Id, name AS Name, name_key AS NameKey, password_hash AS PasswordHash FROM accounts WHERE look_key = @LookKey ORDER BY created_at, id LIMIT 1",
            new { LookKey = lookKey }));

    public Task<Account?> AccountByIdAsync(string id) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<Account>(
            "SELECT id AS Id, name AS Name, name_key AS NameKey, password_hash AS PasswordHash FROM accounts WHERE id = @Id",
            new { Id = id }));

    public async Task<bool> AddAccountAsync(Account account, long now) =>
        await WriteAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO accounts (id, name, name_key, look_key, password_hash, created_at) VALUES (@Id, @Name, @NameKey, @LookKey, @PasswordHash, @Now) ON CONFLICT (name_key) DO NOTHING",
            new { account.Id, account.Name, account.NameKey, LookKey = NameKey.Of(account.Name), account.PasswordHash, Now = now }, t)) == 1;

    public Task AddSecretAsync(SecretKind kind, BearerSecret secret, string ownerId, long expiresAt, long now) => WriteAsync(async (c, t) =>
    {
        var table = Table(kind);
        await c.ExecuteAsync($"DELETE FROM {table} WHERE expires_at <= @Now", new { Now = now }, t);
        return await c.ExecuteAsync(
            $"INSERT INTO {table} (selector, verifier, owner_id, expires_at) VALUES (@Selector, @Verifier, @OwnerId, @ExpiresAt)",
            new { secret.Selector, secret.Verifier, OwnerId = ownerId, ExpiresAt = expiresAt }, t);
    });

    public Task<StoredSecret?> SecretAsync(SecretKind kind, string selector) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<StoredSecret>(
            $"SELECT verifier AS Verifier, owner_id AS OwnerId, expires_at AS ExpiresAt FROM {Table(kind)} WHERE selector = @Selector",
            new { Selector = selector }));

    public Task DeleteSecretAsync(SecretKind kind, BearerSecret secret) =>
        WriteAsync((c, t) => c.ExecuteAsync($"DELETE FROM {Table(kind)} WHERE selector = @Selector", new { secret.Selector }, t));

    public Task DeleteTicketsOfAccountAsync(string accountId) =>
        WriteAsync((c, t) => c.ExecuteAsync(
            "DELETE FROM session_tickets WHERE owner_id IN (SELECT id FROM players WHERE account_id = @AccountId)", new { AccountId = accountId }, t));

    public Task<string?> PlayerOfAccountAsync(string accountId) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<string>("SELECT id FROM players WHERE account_id = @AccountId", new { AccountId = accountId }));

    public Task<string?> AccountOfPlayerAsync(string playerId) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<string>("SELECT account_id FROM players WHERE id = @PlayerId", new { PlayerId = playerId }));

    public async Task<bool> AddPlayerAsync(string playerId, string accountId, string displayName, long now) =>
        await WriteAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO players (id, account_id, display_name, avatar_url, created_at) VALUES (@PlayerId, @AccountId, @DisplayName, '', @Now) ON CONFLICT (account_id) DO NOTHING",
            new { PlayerId = playerId, AccountId = accountId, DisplayName = displayName, Now = now }, t)) == 1;

    public async Task<IReadOnlyList<Statistic>> StatisticsAsync(string playerId)
    {
        var rows = await ReadAsync(c => c.QueryAsync<StatisticRow>(
            "SELECT statistic AS Name, value AS Value FROM statistics WHERE player_id = @PlayerId ORDER BY statistic", new { PlayerId = playerId }));
        return [.. rows.Select(r => new Statistic(r.Name, r.Value))];
    }

    public async Task<bool> RaiseStatisticsAsync(string playerId, IReadOnlyList<Statistic> statistics, long now)
    {
        if (statistics.Count == 0)
            return false;
        // One statement for the whole list: one round trip, and all or nothing without more.
        var parameters = new DynamicParameters(new { PlayerId = playerId, Now = now });
        var rows = statistics.Select((s, i) =>
        {
            parameters.Add($"Name{i}", s.Name);
            parameters.Add($"Value{i}", s.Value);
            return $"(@PlayerId, @Name{i}, @Value{i}, @Now)";
        });
        var sql = $"""
            INSERT INTO statistics (player_id, statistic, value, reached_at) VALUES {string.Join(", ", rows)}
            ON CONFLICT (player_id, statistic) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
            WHERE excluded.value > statistics.value
            """;
        return await WriteAsync((c, t) => c.ExecuteAsync(sql, parameters, t)) > 0;
    }

    public async Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, RankKey? after, int max)
    {
        var from = after ?? RankKey.Top;
        return [.. await ReadAsync(c => c.QueryAsync<LeaderboardRow>(LeaderboardSql, new { Statistic = statistic, from.Value, from.ReachedAt, from.PlayerId, Max = max }))];
    }

    public Task<DrawDay?> DrawDayAsync(string day) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<DrawDay>(
            """
            SELECT d.lucky_num AS LuckyNum, d.winner AS Winner, r.my_num AS WinnerNum, r.dealt_at AS WinnerDealtAt,
                (SELECT COALESCE(SUM(players), 0) FROM draw_counts WHERE day = @Day) AS Players
            FROM draw_days d LEFT JOIN draw_records r ON r.day = d.day AND r.device = d.winner
            WHERE d.day = @Day
            """,
            new { Day = day }));

    public Task SetDisplayNameAsync(string playerId, string displayName) =>
        WriteAsync((c, t) => c.ExecuteAsync("UPDATE players SET display_name = @Value WHERE id = @PlayerId", new { PlayerId = playerId, Value = displayName }, t));

    public Task SetAvatarUrlAsync(string playerId, string avatarUrl) =>
        WriteAsync((c, t) => c.ExecuteAsync("UPDATE players SET avatar_url = @Value WHERE id = @PlayerId", new { PlayerId = playerId, Value = avatarUrl }, t));

    public async Task<DrawRow?> DrawAsync(DrawRequest request)
    {
        if (!request.Retry && await ReadAsync(c => c.QuerySingleOrDefaultAsync<DrawRow>(DrawRead, request)) is { } known)
            return known;
        try
        {
            return await DealAsync(request);
        }
        catch (Undone)
        {
            return null;
        }
    }

    private Task<DrawRow> DealAsync(DrawRequest request) =>
        WriteAsync(async (c, t) =>
        {
            await c.ExecuteAsync(
                "INSERT INTO draw_days (day, lucky_num, winner) VALUES (@Day, @LuckyCandidate, NULL) ON CONFLICT (day) DO NOTHING",
                request, t);
            var isNew = await c.ExecuteAsync(
                "INSERT INTO draw_records (day, device, my_num, retries, dealt_at) VALUES (@Day, @Device, @NumberCandidate, 0, @Now) ON CONFLICT (day, device) DO NOTHING",
                request, t) == 1;
            // The address's row is locked until the commit, so two of its first draws at once are counted one after the other.
            if (isNew && await c.ExecuteAsync(
                """
                INSERT INTO draw_addresses (day, address, dealt) VALUES (@Day, @Address, 1)
                ON CONFLICT (day, address) DO UPDATE SET dealt = draw_addresses.dealt + 1 WHERE draw_addresses.dealt < @MaxFirstDraws
                """,
                request, t) == 0)
                throw new Undone();
            var dealt = isNew || request.Retry && await c.ExecuteAsync(
                """
                UPDATE draw_records SET my_num = @NumberCandidate, retries = retries + 1, dealt_at = @Now
                WHERE day = @Day AND device = @Device AND retries < @MaxRetries
                  AND (SELECT winner FROM draw_days WHERE day = @Day) IS NULL
                """,
                request, t) == 1;
            if (dealt)
                await c.ExecuteAsync(
                    "UPDATE draw_days SET winner = @Device WHERE day = @Day AND winner IS NULL AND lucky_num = @NumberCandidate",
                    request, t);
            var row = await c.QuerySingleAsync<DrawRow>(DrawRead, request, t);
            if (isNew)
            {
                // Last, so the shard's row is held only until the commit; the count read above misses only this device.
                await c.ExecuteAsync(
                    """
                    INSERT INTO draw_counts (day, shard, players) VALUES (@Day, @Shard, 1)
                    ON CONFLICT (day, shard) DO UPDATE SET players = draw_counts.players + 1
                    """,
                    new { request.Day, Shard = Random.Shared.Next(CountShards) }, t);
                row.Players++;
            }
            return row;
        });

    private Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read) => ReachAsync(async () =>
    {
        await MigrateAsync(CancellationToken.None);
        await using var connection = await OpenAsync();
        return await read(connection);
    });

    private Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write) => ReachAsync(async () =>
    {
        await MigrateAsync(CancellationToken.None);
        return await TransactAsync(write);
    });

    /// <summary>Tells an unreachable store from a fault, for the outage and for the caller.</summary>
    private async Task<T> ReachAsync<T>(Func<Task<T>> call)
    {
        T result;
        try
        {
            result = await call();
        }
        catch (Exception e) when (IsUnreachable(e))
        {
            outage?.Down(e);
            throw new StoreUnavailableException(e);
        }
        outage?.Up();
        return result;
    }

    private async Task<T> TransactAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write)
    {
        using var turn = await WriteTurnAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        var result = await write(connection, transaction);
        await transaction.CommitAsync();
        return result;
    }

    /// <summary>Thrown inside a write to undo all of it: the transaction is let go uncommitted.</summary>
    private sealed class Undone : Exception;

    private sealed class StatisticRow
    {
        public string Name { get; set; } = "";

        public int Value { get; set; }
    }

    private static string Table(SecretKind kind) => kind switch
    {
        SecretKind.AccessToken => "access_tokens",
        SecretKind.SessionTicket => "session_tickets",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
