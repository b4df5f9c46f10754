namespace BauCua.Server;

/// <summary>
/// Everything the server keeps. Each call is one atomic step, so any number of server instances can
/// share one store. Times are microseconds since 1970 UTC.
/// </summary>
internal partial interface IHouseStore
{
    /// <summary>
    /// Brings the schema to the version this server knows; refuses a store made by a newer server.
    /// Every other call waits for it, so it need not be called first.
    /// </summary>
    Task MigrateAsync(CancellationToken cancel);

    Task<Account?> FindAccountAsync(string nameKey);

    /// <summary>The first account made whose name looks like that (see <see cref="NameKey.Of"/>); several may.</summary>
    Task<Account?> FindAccountByLookAsync(string lookKey);

    /// <summary>False when the name is taken.</summary>
    Task<bool> AddAccountAsync(Account account, long now);

    Task<Account?> AccountByIdAsync(string id);

    /// <summary>Stores a new secret and drops the expired ones of its kind.</summary>
    Task AddSecretAsync(SecretKind kind, BearerSecret secret, string ownerId, long expiresAt, long now);

    /// <summary>The stored secret with that selector, expired or not; null when there is none.</summary>
    Task<StoredSecret?> SecretAsync(SecretKind kind, string selector);

    Task DeleteSecretAsync(SecretKind kind, BearerSecret secret);

    /// <summary>Ends every session ticket of the account's player.</summary>
    Task DeleteTicketsOfAccountAsync(string accountId);

    Task<string?> PlayerOfAccountAsync(string accountId);

    Task<string?> AccountOfPlayerAsync(string playerId);

    /// <summary>False when the account already has a player (another request made it first).</summary>
    Task<bool> AddPlayerAsync(string playerId, string accountId, string displayName, long now);

    Task<IReadOnlyList<Statistic>> StatisticsAsync(string playerId);

    /// <summary>Raises each statistic to the value given, where that is higher; one raised counts as reached now, for the leaderboard's ties. True when any was raised.</summary>
    Task<bool> RaiseStatisticsAsync(string playerId, IReadOnlyList<Statistic> statistics, long now);

    /// <summary>Up to <paramref name="max"/> ranks after the one with the key <paramref name="after"/> (from the top when null): value descending, then who reached the value first.</summary>
    Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string statistic, RankKey? after, int max);

    Task SetDisplayNameAsync(string playerId, string displayName);

    Task SetAvatarUrlAsync(string playerId, string avatarUrl);

    /// <summary>
    /// The device's record of the day: dealt on its first request, dealt again on an allowed retry
    /// (none once the day has a winner), and the day's winner set by the first matching deal; null,
    /// with nothing dealt, for a first request from an address that has had its first draws of the day.
    /// </summary>
    Task<DrawRow?> DrawAsync(DrawRequest request);

    /// <summary>The day's draw, for the operator; null when nobody drew that day.</summary>
    Task<DrawDay?> DrawDayAsync(string day);
}
