/*
 * Turns the command line into the settings of a run, each option falling back to a default on its
 * own, and refuses a PostgreSQL run without a connection string before any server starts.
 */
using System.Globalization;

namespace BauCua.Server.Bench;

/// <summary>
/// --clients N (64), --seconds S (5, per kind), --players N (100000), --signed-in N (4000, of those
/// players), --store sqlite|postgres|both (both when a PostgreSQL is named), --postgres CONNECTION
/// (else BAUCUA_TEST_POSTGRES).
/// </summary>
internal sealed record BenchSettings(int Clients, TimeSpan Seconds, int Players, int SignedIn, IReadOnlyList<string> Stores, string Postgres)
{
    public static BenchSettings Parse(string[] args)
    {
        string Value(string name, string fallback)
        {
            // The first occurrence counts, and a name that ends the line has no value, so
            // "--clients" as the last word still gives 64.
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        // The command line wins over the environment; an empty string means that no PostgreSQL is
        // named.
        var postgres = Value("--postgres", Environment.GetEnvironmentVariable("BAUCUA_TEST_POSTGRES") ?? "");
        var store = Value("--store", postgres.Length > 0 ? "both" : "sqlite");
        string[] stores = store == "both" ? ["sqlite", "postgres"] : [store];
        if (stores.Contains("postgres") && postgres.Length == 0)
            throw new ArgumentException("--store postgres needs --postgres or BAUCUA_TEST_POSTGRES");
        // The invariant culture reads "0.5" alike on every machine; a malformed number throws
        // here.
        return new BenchSettings(
            int.Parse(Value("--clients", "64"), CultureInfo.InvariantCulture),
            TimeSpan.FromSeconds(double.Parse(Value("--seconds", "5"), CultureInfo.InvariantCulture)),
            int.Parse(Value("--players", "100000"), CultureInfo.InvariantCulture),
            int.Parse(Value("--signed-in", "4000"), CultureInfo.InvariantCulture),
            stores,
            postgres);
    }
}
