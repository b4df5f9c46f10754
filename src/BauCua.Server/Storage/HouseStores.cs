namespace BauCua.Server;

/// <summary>The store the settings name: PostgreSQL when a connection string is given, else SQLite in the data folder.</summary>
internal static class HouseStores
{
    public static SqlHouseStore Open(HouseServerOptions options, ServerFolders folders, StoreOutage? outage = null) =>
        options.Storage.UsesPostgres
            ? new PostgresHouseStore(options.Storage.Postgres, options.Storage.PostgresPoolSize, outage: outage)
            : new SqliteHouseStore(folders.SqlitePath, outage: outage);
}
