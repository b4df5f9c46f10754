using System.Data;
using System.Data.Common;
using Npgsql;

namespace BauCua.Server;

/// <summary>The store in PostgreSQL, which several server instances can share.</summary>
internal sealed class PostgresHouseStore(string connectionString) : SqlHouseStore, IDisposable
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(Prepared(connectionString));

    // Any fixed number: every instance of this server takes the same lock while it migrates.
    protected override string MigrationLock => "SELECT pg_advisory_xact_lock(727301)";

    // Row locks order PostgreSQL's writers; nothing to wait for here.
    protected override Task<IDisposable> WriteTurnAsync() => Task.FromResult<IDisposable>(NoTurn.Instance);

    protected override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);

    public void Dispose() => source.Dispose();

    /// <summary>The server sends the same few statements all day: let each connection keep them prepared, unless the operator says otherwise.</summary>
    private static string Prepared(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 32;
        return builder.ConnectionString;
    }

    private sealed class NoTurn : IDisposable
    {
        public static readonly NoTurn Instance = new();

        public void Dispose()
        {
        }
    }
}
