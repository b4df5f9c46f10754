using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace BauCua.Server;

/// <summary>
/// The store in one SQLite file, in WAL mode so that readers never wait for the writer. The file has
/// one write lock; this server's writers queue for it in turn, in order, rather than polling for it,
/// and begin IMMEDIATE, so a writer of another process never makes one fail halfway. Disposed with
/// the server, it closes the connections its pool keeps open, so that the file can be removed then
/// (Windows refuses to delete a file that is open).
/// </summary>
internal sealed class SqliteHouseStore : SqlHouseStore, IDisposable
{
    public SqliteHouseStore(string path, IReadOnlyList<SchemaStep>? steps = null, StoreOutage? outage = null)
        : base(steps, outage)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        rooms = new(() => new SqliteRoomWriter(connectionString, WriteTurnAsync));
    }

    private readonly string connectionString;

    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly Lazy<SqliteRoomWriter> rooms;

    protected override string MigrationLock => "";

    protected override string StepSql(SchemaStep step) => step.Sqlite;

    protected override async Task<RoomCommit> WriteRoomAsync(RoomChange change)
    {
        await MigrateAsync(CancellationToken.None);
        return await rooms.Value.CommitAsync(change);
    }

    public void Dispose()
    {
        if (rooms.IsValueCreated)
            rooms.Value.Dispose();
        using (var pooled = new SqliteConnection(connectionString))
            SqliteConnection.ClearPool(pooled);
        writer.Dispose();
    }

    /// <summary>Locked past the time-out, a full disk, a file gone or failing: not the request's fault, and maybe over soon.</summary>
    internal static bool IsUnreachable(SqliteException failure) => failure.SqliteErrorCode is 5 or 6 or 10 or 13 or 14;

    protected override bool IsUnreachable(Exception failure) => failure is SqliteException sqlite && IsUnreachable(sqlite);

    protected override async Task<IDisposable> WriteTurnAsync()
    {
        await writer.WaitAsync();
        return new Turn(writer);
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        return connection;
    }

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection)
    {
        // Only writers care, so readers are spared the statement. WAL keeps the file consistent with
        // NORMAL; only the last commits before a power cut may be lost.
        await connection.ExecuteAsync("PRAGMA synchronous = NORMAL");
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }

    protected override async Task BeforeMigrationAsync()
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync("PRAGMA journal_mode = WAL");
    }
}
