/*
 * Opens the server's database file directly, lists its tables by name and writes one line for
 * each, with its rows sorted by their text. Two dumps of the same data are therefore equal
 * strings, whatever order the rows come back in.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace BauCua.Server.Tests;

/// <summary>Every row of every table of a server's SQLite file as text, to show that a request changed nothing.</summary>
internal static class StoreDump
{
    public static string Of(TestServer server)
    {
        // Read-only mode does not create a missing file but fails. Without pooling, disposal
        // really closes the file, so the folder can be deleted later.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "house.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        var dump = new StringBuilder();
        foreach (var table in tables)
        {
            using var select = connection.CreateCommand();
            // A table name cannot be a bound parameter, so it is written into the statement.
            select.CommandText = $"SELECT * FROM {table}";
            using var reader = select.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read())
                rows.Add(string.Join(' ', Enumerable.Range(0, reader.FieldCount).Select(reader.GetValue)));
            dump.Append(table).Append(": ").AppendJoin("; ", rows.Order(StringComparer.Ordinal)).AppendLine();
        }
        return dump.ToString();
    }
}
