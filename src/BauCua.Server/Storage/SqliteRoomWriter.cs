/*
 * Queues room changes from concurrent callers and writes them from one background loop.
 * CommitAsync puts a change in a channel and hands back a task; WriteAsync drains the channel in
 * batches, takes the write turn, has WriteTogether run the batch, and completes the tasks only
 * after the commit. The connection and prepared commands are used by that loop without a lock;
 * after a failed batch Forget drops them and the next batch opens anew. Dispose ends the queue,
 * waits for the loop, then releases them.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace BauCua.Server;

/// <summary>
/// The tables' changes written to SQLite's one writer together: the changes waiting when the
/// writer's turn comes go into one transaction, each in a savepoint of its own so that one
/// overtaken, repeated or failing is rolled back alone, and one commit writes them all. Its
/// connection stays open, its statements prepared once.
/// </summary>
internal sealed class SqliteRoomWriter : IDisposable
{
    /// <summary>
    /// Bounds one transaction: with 130 changes waiting, 128 go into the first and 2 into the next.
    /// </summary>
    private const int MaxTogether = 128;

    private static readonly RoomStatement Savepoint = new("SAVEPOINT room_change");
    private static readonly RoomStatement Release = new("RELEASE room_change");
    private static readonly RoomStatement RollBack = new("ROLLBACK TO room_change");

    private readonly Channel<Waiting> waiting = Channel.CreateUnbounded<Waiting>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<RoomStatement, SqliteCommand> prepared = [];
    private readonly string connectionString;
    private readonly Func<Task<IDisposable>> turn;
    private readonly Task writing;
    private SqliteConnection? connection;

    public SqliteRoomWriter(string connectionString, Func<Task<IDisposable>> turn)
    {
        this.connectionString = connectionString;
        this.turn = turn;
        // Started last, since the loop reads the fields set above.
        writing = Task.Run(WriteAsync);
    }

    /// <summary>
    /// The task ends with the verdict once the batch is committed, or with the exception that
    /// stopped it. After Dispose the channel takes nothing more, so the task returned has already
    /// failed.
    /// </summary>
    public Task<RoomCommit> CommitAsync(RoomChange change)
    {
        var entry = new Waiting(change);
        return waiting.Writer.TryWrite(entry) ? entry.Done.Task : Task.FromException<RoomCommit>(new ObjectDisposedException(nameof(SqliteRoomWriter)));
    }

    public void Dispose()
    {
        // A completed channel still gives out what it holds, so the loop writes the queued changes
        // before it ends; the wait for that is at most ten seconds.
        waiting.Writer.TryComplete();
        writing.Wait(TimeSpan.FromSeconds(10));
        Forget();
    }

    private async Task WriteAsync()
    {
        var together = new List<Waiting>(MaxTogether);
        while (await waiting.Reader.WaitToReadAsync())
        {
            together.Clear();
            while (together.Count < MaxTogether && waiting.Reader.TryRead(out var entry))
                together.Add(entry);
            try
            {
                // Inside the try, so that a failure to get the turn also reaches the callers. The
                // turn is given back before they are answered.
                using (await turn())
                    WriteTogether(together);
                foreach (var entry in together)
                {
                    if (entry.Failure is { } failure)
                        entry.Done.TrySetException(failure);
                    else
                        entry.Done.TrySetResult(entry.Verdict);
                }
            }
            catch (Exception e)
            {
                // The transaction itself failed (locked past the time-out, a full disk): none of them was written.
                Forget();
                foreach (var entry in together)
                    entry.Done.TrySetException(e);
            }
        }
    }

    private void WriteTogether(List<Waiting> together)
    {
        var open = Open();
        using var transaction = open.BeginTransaction(deferred: false);
        foreach (var entry in together)
        {
            Run(Savepoint, [], transaction);
            try
            {
                // The first write and one per intent are conditional: their row counts decide the
                // verdict. When the first changes no row, the intents are skipped and count 0;
                // with two intents that gives 0, 0, 0. The writes after these run only for a
                // committed change.
                var writes = SqlHouseStore.Writes(entry.Change);
                var changed = new int[1 + entry.Change.Intents.Count];
                for (var i = 0; i < changed.Length && (i == 0 || changed[0] > 0); i++)
                    changed[i] = Run(writes[i].Statement, writes[i].Parameters, transaction);
                entry.Verdict = SqlHouseStore.Verdict(entry.Change, i => changed[i]);
                if (entry.Verdict == RoomCommit.Committed)
                {
                    foreach (var write in writes.Skip(changed.Length))
                        Run(write.Statement, write.Parameters, transaction);
                }
                else
                {
                    Run(RollBack, [], transaction);
                }
            }
            catch (SqliteException e) when (!SqliteHouseStore.IsUnreachable(e))
            {
                // This change's own fault: the others in the transaction go on.
                Run(RollBack, [], transaction);
                entry.Failure = e;
            }
            // ROLLBACK TO undoes the work but leaves the savepoint open, so it is released on both
            // paths, before the next change opens one of the same name.
            Run(Release, [], transaction);
        }
        transaction.Commit();
    }

    /// <summary>
    /// Returns the rows changed. A statement's parameters are created from its first call, so later
    /// calls must use the same names.
    /// </summary>
    private int Run(RoomStatement statement, RoomParameter[] parameters, SqliteTransaction transaction)
    {
        if (!prepared.TryGetValue(statement, out var command))
        {
            command = connection!.CreateCommand();
            command.CommandText = statement.Sql;
            foreach (var parameter in parameters)
                command.Parameters.Add(new SqliteParameter("@" + parameter.Name, null));
            command.Prepare();
            prepared[statement] = command;
        }
        // The command outlives the batch, and the library refuses to run it with a transaction
        // other than the connection's current one.
        command.Transaction = transaction;
        foreach (var parameter in parameters)
            command.Parameters["@" + parameter.Name].Value = parameter.Value ?? DBNull.Value;
        return command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        if (connection is not null)
            return connection;
        connection = new SqliteConnection(connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private void Forget()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        prepared.Clear();
        connection?.Dispose();
        connection = null;
    }

    private sealed class Waiting(RoomChange change)
    {
        public RoomChange Change { get; } = change;

        /// <summary>
        /// Continuations run elsewhere, so a caller's code cannot hold up the writing loop.
        /// </summary>
        public TaskCompletionSource<RoomCommit> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Counts only while Failure is null; WriteAsync looks at Failure first.
        /// </summary>
        public RoomCommit Verdict { get; set; }

        public Exception? Failure { get; set; }
    }
}
