using System.Data.Common;
using Dapper;

namespace BauCua.Server;

/// <summary>
/// The store in SQL that SQLite and PostgreSQL both speak; each subclass only opens connections,
/// starts write transactions and locks the schema in its own way.
/// </summary>
internal abstract class SqlHouseStore : IHouseStore
{
    /// <summary>Walks the rank index from its top, so a page costs the same however many players there are.</summary>
    internal const string LeaderboardSql = """
        SELECT s.player_id AS PlayerId, p.display_name AS DisplayName, p.avatar_url AS AvatarUrl, s.value AS Value
        FROM statistics s JOIN players p ON p.id = s.player_id
        WHERE s.statistic = @Statistic
        ORDER BY s.value DESC, s.reached_at, s.player_id
        LIMIT @Max OFFSET @Start
        """;

    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>A transaction that may write, started so that it does not fail later for a lock it could not upgrade.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection);

    /// <summary>Run first in the migration's transaction, so two servers starting together migrate one after the other.</summary>
    protected abstract string MigrationLock { get; }

    public virtual async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        if (MigrationLock.Length > 0)
            await connection.ExecuteAsync(MigrationLock, transaction: transaction);
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction);
        var version = await connection.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction: transaction);
        if (version > Schema.Steps.Length)
            throw new InvalidOperationException($"the store is at schema version {version}, newer than this server's {Schema.Steps.Length}");
        foreach (var step in Schema.Steps.Skip(version))
        {
            cancel.ThrowIfCancellationRequested();
            await connection.ExecuteAsync(step, transaction: transaction);
        }
        await connection.ExecuteAsync("DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@Version)", new { Version = Schema.Steps.Length }, transaction);
        await transaction.CommitAsync(cancel);
    }

    public async Task<Account?> FindAccountAsync(string nameKey)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            "SELECT id AS Id, name AS Name, name_key AS NameKey, password_hash AS PasswordHash FROM accounts WHERE name_key = @NameKey",
            new { NameKey = nameKey });
    }

    public async Task<Account?> AccountByIdAsync(string id)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            "SELECT id AS Id, name AS Name, name_key AS NameKey, password_hash AS PasswordHash FROM accounts WHERE id = @Id",
            new { Id = id });
    }

    public async Task<bool> AddAccountAsync(Account account, long now)
    {
        await using var connection = await OpenAsync();
        var added = await connection.ExecuteAsync(
            "INSERT INTO accounts (id, name, name_key, password_hash, created_at) VALUES (@Id, @Name, @NameKey, @PasswordHash, @Now) ON CONFLICT (name_key) DO NOTHING",
            new { account.Id, account.Name, account.NameKey, account.PasswordHash, Now = now });
        return added == 1;
    }

    public async Task AddSecretAsync(SecretKind kind, BearerSecret secret, string ownerId, long expiresAt, long now)
    {
        var table = Table(kind);
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        await connection.ExecuteAsync($"DELETE FROM {table} WHERE expires_at <= @Now", new { Now = now }, transaction);
        await connection.ExecuteAsync(
            $"INSERT INTO {table} (selector, verifier, owner_id, expires_at) VALUES (@Selector, @Verifier, @OwnerId, @ExpiresAt)",
            new { secret.Selector, secret.Verifier, OwnerId = ownerId, ExpiresAt = expiresAt }, transaction);
        await transaction.CommitAsync();
    }

    public async Task<StoredSecret?> SecretAsync(SecretKind kind, string selector)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<StoredSecret>(
            $"SELECT verifier AS Verifier, owner_id AS OwnerId, expires_at AS ExpiresAt FROM {Table(kind)} WHERE selector = @Selector",
            new { Selector = selector });
    }

    public async Task DeleteSecretAsync(SecretKind kind, BearerSecret secret)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync($"DELETE FROM {Table(kind)} WHERE selector = @Selector", new { secret.Selector });
    }

    public async Task<string?> PlayerOfAccountAsync(string accountId)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<string>("SELECT id FROM players WHERE account_id = @AccountId", new { AccountId = accountId });
    }

    public async Task<bool> AddPlayerAsync(string playerId, string accountId, string displayName, long now)
    {
        await using var connection = await OpenAsync();
        var added = await connection.ExecuteAsync(
            "INSERT INTO players (id, account_id, display_name, avatar_url, created_at) VALUES (@PlayerId, @AccountId, @DisplayName, '', @Now) ON CONFLICT (account_id) DO NOTHING",
            new { PlayerId = playerId, AccountId = accountId, DisplayName = displayName, Now = now });
        return added == 1;
    }

    public async Task<IReadOnlyList<Statistic>> StatisticsAsync(string playerId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<StatisticRow>(
            "SELECT statistic AS Name, value AS Value FROM statistics WHERE player_id = @PlayerId ORDER BY statistic", new { PlayerId = playerId });
        return [.. rows.Select(r => new Statistic(r.Name, r.Value))];
    }

    public async Task WriteStatisticsAsync(string playerId, IReadOnlyList<Statistic> statistics, long now)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        await connection.ExecuteAsync(
            """
            INSERT INTO statistics (player_id, statistic, value, reached_at) VALUES (@PlayerId, @Name, @Value, @Now)
            ON CONFLICT (player_id, statistic) DO UPDATE SET
                value = excluded.value,
                reached_at = CASE WHEN statistics.value = excluded.value THEN statistics.reached_at ELSE excluded.reached_at END
            """,
            statistics.Select(s => new { PlayerId = playerId, s.Name, s.Value, Now = now }), transaction);
        await transaction.CommitAsync();
    }

    public async Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, int start, int max)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<LeaderboardRow>(LeaderboardSql, new { Statistic = statistic, Start = start, Max = max });
        return [.. rows];
    }

    public Task SetDisplayNameAsync(string playerId, string displayName) =>
        UpdatePlayerAsync("UPDATE players SET display_name = @Value WHERE id = @PlayerId", playerId, displayName);

    public Task SetAvatarUrlAsync(string playerId, string avatarUrl) =>
        UpdatePlayerAsync("UPDATE players SET avatar_url = @Value WHERE id = @PlayerId", playerId, avatarUrl);

    public async Task<DrawRow> DrawAsync(DrawRequest request)
    {
        const string read = """
            SELECT d.lucky_num AS LuckyNum, r.my_num AS MyNum, r.dealt_at AS DealtAt, d.players AS Players, d.winner AS Winner
            FROM draw_days d JOIN draw_records r ON r.day = d.day
            WHERE d.day = @Day AND r.device = @Device
            """;
        await using var connection = await OpenAsync();
        if (!request.Retry && await connection.QuerySingleOrDefaultAsync<DrawRow>(read, request) is { } known)
            return known;

        await using var transaction = await BeginWriteAsync(connection);
        await connection.ExecuteAsync(
            "INSERT INTO draw_days (day, lucky_num, winner, players) VALUES (@Day, @LuckyCandidate, NULL, 0) ON CONFLICT (day) DO NOTHING",
            request, transaction);
        var dealt = await connection.ExecuteAsync(
            "INSERT INTO draw_records (day, device, my_num, retries, dealt_at) VALUES (@Day, @Device, @NumberCandidate, 0, @Now) ON CONFLICT (day, device) DO NOTHING",
            request, transaction) == 1;
        if (dealt)
            await connection.ExecuteAsync("UPDATE draw_days SET players = players + 1 WHERE day = @Day", request, transaction);
        else if (request.Retry)
            dealt = await connection.ExecuteAsync(
                """
                UPDATE draw_records SET my_num = @NumberCandidate, retries = retries + 1, dealt_at = @Now
                WHERE day = @Day AND device = @Device AND retries < @MaxRetries
                  AND (SELECT winner FROM draw_days WHERE day = @Day) IS NULL
                """,
                request, transaction) == 1;
        if (dealt)
            await connection.ExecuteAsync(
                "UPDATE draw_days SET winner = @Device WHERE day = @Day AND winner IS NULL AND lucky_num = @NumberCandidate",
                request, transaction);
        var row = await connection.QuerySingleAsync<DrawRow>(read, request, transaction);
        await transaction.CommitAsync();
        return row;
    }

    private async Task UpdatePlayerAsync(string sql, string playerId, string value)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(sql, new { PlayerId = playerId, Value = value });
    }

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
