using System.Data;
using System.Data.Common;
using Npgsql;

namespace BauCua.Server;

/// <summary>The store in PostgreSQL, which several server instances can share.</summary>
internal sealed class PostgresHouseStore(string connectionString, int poolSize, IReadOnlyList<SchemaStep>? steps = null, StoreOutage? outage = null) : SqlHouseStore(steps, outage), IDisposable
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(Pooled(connectionString, poolSize));

    // Any fixed number: every instance of this server takes the same lock while it migrates.
    protected override string MigrationLock => "SELECT pg_advisory_xact_lock(727301)";

    protected override string StepSql(SchemaStep step) => step.Postgres;

    /// <summary>
    /// No connection (refused, broken, timed out, the pool exhausted), or the server shutting down,
    /// starting, or out of connections or resources; not a query's own error.
    /// </summary>
    protected override bool IsUnreachable(Exception failure) => failure switch
    {
        PostgresException postgres => postgres.SqlState.StartsWith("08", StringComparison.Ordinal)
            || postgres.SqlState.StartsWith("53", StringComparison.Ordinal)
            || postgres.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException => true,
        _ => false,
    };

    // Row locks order PostgreSQL's writers; nothing to wait for here.
    protected override Task<IDisposable> WriteTurnAsync() => Task.FromResult<IDisposable>(NoTurn.Instance);

    protected override async Task<DbConnection> OpenAsync() => await source.OpenConnectionAsync();

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);

    public void Dispose() => source.Dispose();

    /// <summary>
    /// Two round trips: every statement of the change in one batch (the transaction's start sent
    /// with it), then the commit, or the rollback when the guard or an answer found the change
    /// overtaken. Each statement's text is the same for every row, so each connection keeps it prepared.
    /// </summary>
    protected override async Task<RoomCommit> WriteRoomAsync(RoomChange change)
    {
        await MigrateAsync(CancellationToken.None);
        await using var connection = await source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
        await using var batch = new NpgsqlBatch(connection, transaction);
        foreach (var write in Writes(change))
        {
            var command = new NpgsqlBatchCommand(write.Statement.Sql);
            foreach (var parameter in write.Parameters)
                command.Parameters.Add(new NpgsqlParameter(parameter.Name, parameter.Value ?? DBNull.Value));
            batch.BatchCommands.Add(command);
        }
        await batch.ExecuteNonQueryAsync();
        var verdict = Verdict(change, i => batch.BatchCommands[i].RecordsAffected);
        if (verdict == RoomCommit.Committed)
            await transaction.CommitAsync();
        else
            await transaction.RollbackAsync();
        return verdict;
    }

    /// <summary>
    /// At most the pool size of connections, whatever the connection string says, so the operator
    /// sets the one figure that must fit PostgreSQL's max_connections. The server sends the same few
    /// statements all day: each connection keeps them prepared, unless the operator says otherwise.
    /// </summary>
    private static string Pooled(string connectionString, int poolSize)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = poolSize };
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, poolSize);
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
