using Npgsql;

namespace BauCua.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The two stores the storage tests run on. PostgreSQL is the server named by BAUCUA_TEST_POSTGRES
/// (.ci/run starts one); each test server gets a schema of its own there. Without it the PostgreSQL
/// cases are skipped, except under CI, where they fail.
/// </summary>
internal static class Stores
{
    public const string Variable = "BAUCUA_TEST_POSTGRES";

    public static TheoryData<StoreKind> Both => [StoreKind.Sqlite, StoreKind.Postgres];

    /// <summary>A connection string to a fresh, empty schema, and the statement that drops it again.</summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> NewPostgresSchemaAsync()
    {
        var server = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(server))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException($"{Variable} is not set, so the PostgreSQL storage tests cannot run; under CI they must");
            Skip.If(true, $"{Variable} is not set");
        }
        var schema = "test_" + Guid.NewGuid().ToString("N");
        await Execute(server!, $"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
        return (connection, () => Execute(server!, $"DROP SCHEMA {schema} CASCADE"));
    }

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
