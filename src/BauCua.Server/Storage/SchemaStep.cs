namespace BauCua.Server;

/// <summary>
/// One step of the schema, in the SQL of each store. An expansion only adds (tables, columns with a
/// default, indexes): every server that could use the store before it still can, so instances of
/// the release before keep running beside the first one upgraded. A contraction takes away what
/// only older servers used, a release after the one that stopped using it; it names the oldest
/// servers, by the number of steps they know, that still work once it has run.
/// </summary>
internal sealed record SchemaStep(string Sqlite, string Postgres, int ServersFrom)
{
    public static SchemaStep Expand(string sql) => new(sql, sql, 0);

    public static SchemaStep Expand(string sqlite, string postgres) => new(sqlite, postgres, 0);

    /// <param name="serversFrom">The oldest servers (by the steps they know) that no longer use what it removes.</param>
    public static SchemaStep Contract(int serversFrom, string sql) => new(sql, sql, serversFrom);
}
