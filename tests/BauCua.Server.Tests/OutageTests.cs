/*
 * Runs the server against a Postgres store reached through a TCP relay, to check how an outage
 * looks to clients and in the log. The relay stays closed while the server starts and takes its
 * first requests, then opens, so one server passes from outage to recovery without a restart. The
 * log is judged last, over both phases.
 */
using System.Net;
using Npgsql;

namespace BauCua.Server.Tests;

public sealed class OutageTests
{
    [SkippableFact]
    public async Task While_the_store_is_out_of_reach_requests_are_503_with_retry_after_and_the_log_says_so_once_and_when_it_is_back()
    {
        var (schema, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            var real = new NpgsqlConnectionStringBuilder(schema);
            await using var relay = new TcpRelay(real.Host!, real.Port);
            // Same schema as the real connection string, but aimed at the relay; Timeout is
            // Npgsql's connection wait in seconds, which bounds a stalled attempt.
            var through = new NpgsqlConnectionStringBuilder(schema) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
            await using var server = await TestServer.StartAsync(options =>
            {
                options.Storage.Postgres = through;
                // The server starts before relay.Open(), so the store must not be needed until a
                // request uses it.
                options.Storage.OpenOnFirstUse = true;
            });

            for (var i = 0; i < 20; i++)
            {
                using var refused = await server.GetAsync($"/event.php?id=device{i}");
                await TestServer.Error(refused, HttpStatusCode.ServiceUnavailable);
                Assert.Equal(TimeSpan.FromSeconds(5), refused.Headers.RetryAfter?.Delta);
            }
            relay.Open();
            using (var back = await server.GetAsync("/event.php?id=device0"))
                await TestServer.Json(back, HttpStatusCode.OK);

            var told = server.Logs.Lines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal)).ToList();
            // Twenty refused requests must still leave a single line, so the outage is told as a
            // change of state and not per request.
            Assert.Single(told, l => l.Contains("the store is unreachable", StringComparison.Ordinal));
            Assert.Single(told, l => l.Contains("the store is back", StringComparison.Ordinal));
            // "   at " begins a frame of a .NET stack trace; above Debug level the outage must be
            // told without one.
            Assert.DoesNotContain(told, l => l.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            // Server and relay are declared inside the try, so both are disposed before the schema
            // is dropped.
            await drop();
        }
    }
}
