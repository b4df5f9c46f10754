using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace BauCua.Server;

/// <summary>
/// The store in one SQLite file, in WAL mode so that readers never wait for the writer. Writes begin
/// IMMEDIATE: they queue for the file's one write lock at the start instead of failing halfway.
/// </summary>
internal sealed class SqliteHouseStore(string path) : SqlHouseStore
{
    private readonly string connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    protected override string MigrationLock => "";

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        // WAL keeps the file consistent with NORMAL; only the last commits before a power cut may be lost.
        await connection.ExecuteAsync("PRAGMA synchronous = NORMAL");
        return connection;
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    public override async Task MigrateAsync(CancellationToken cancel)
    {
        await using (var connection = await OpenAsync())
            await connection.ExecuteAsync("PRAGMA journal_mode = WAL");
        await base.MigrateAsync(cancel);
    }
}
