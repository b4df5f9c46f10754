/*
 * A TcpRelay stands between the server and a PostgreSQL schema, so the store can go out of reach
 * and return while the server runs. The first test starts with the relay closed and sends HTTP
 * requests; the second cuts it under an open table and sends bets. Both then read the log for one
 * line at the start of the outage and one at its end. The server and relay are disposed as the try
 * block ends, before the schema is dropped in finally.
 */
using System.Net;
using BauCua.Contracts;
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
            // The server is given the relay's address instead of the database's, so its
            // connections depend on the relay being open.
            var through = new NpgsqlConnectionStringBuilder(schema) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
            await using var server = await TestServer.StartAsync(options =>
            {
                options.Storage.Postgres = through;
                // The relay is still closed here, so the server has to start without reaching the
                // store.
                options.Storage.OpenOnFirstUse = true;
            });

            // Twenty failures give the log twenty chances to repeat itself, which the single-line
            // check below would catch.
            for (var i = 0; i < 20; i++)
            {
                using var refused = await server.GetAsync($"/event.php?id=device{i}");
                await TestServer.Error(refused, HttpStatusCode.ServiceUnavailable);
                Assert.Equal(TimeSpan.FromSeconds(5), refused.Headers.RetryAfter?.Delta);
            }
            relay.Open();
            using (var back = await server.GetAsync("/event.php?id=device0"))
                await TestServer.Json(back, HttpStatusCode.OK);

            // Lines begin with their level, so this keeps what is logged above Debug and Trace.
            var told = server.Logs.Lines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal)).ToList();
            Assert.Single(told, l => l.Contains("the store is unreachable", StringComparison.Ordinal));
            Assert.Single(told, l => l.Contains("the store is back", StringComparison.Ordinal));
            // Stack trace frames in .NET begin with "   at ", so an exception logged in full would
            // fail here.
            Assert.DoesNotContain(told, l => l.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            await drop();
        }
    }

    [SkippableFact]
    public async Task At_the_tables_an_outage_is_told_once_as_it_starts_and_once_as_it_ends_and_every_call_in_it_is_answered_busy()
    {
        var (schema, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            var real = new NpgsqlConnectionStringBuilder(schema);
            await using var relay = new TcpRelay(real.Host!, real.Port);
            // Opened before the server starts, since seating the table and shaking round 1 need
            // the store.
            relay.Open();
            var through = new NpgsqlConnectionStringBuilder(schema) { Host = "127.0.0.1", Port = relay.Port, Timeout = 3 }.ConnectionString;
            await using var server = await RoomServer.StartAsync(options => options.Storage.Postgres = through);
            await using var table = await Table.OpenAsync(server, Contracts.TableGame.BauCua, 10_000, 1_000, players: 1, playerStake: 1_000);
            Assert.True((await table.Banker.ShakeAsync(1)).Ok);

            await relay.CloseAsync();
            for (var i = 0; i < 10; i++)
                Assert.Equal(RoomErrors.Busy, (await table.Players[0].BetAsync(1, 0, 10)).Error);
            // Five whole betting periods go by on the server's clock during the outage, so round 1
            // runs past its betting time.
            for (var i = 0; i < 5; i++)
                server.Clock.Advance(TimeSpan.FromSeconds(server.Rooms().BettingSeconds));
            // Real time, unlike the server's clock: work set off by the advances gets half a
            // second to meet the closed relay.
            await Task.Delay(500);
            relay.Open();
            await table.Players[0].WaitForAsync(s => s.Round?.Phase == Contracts.RoundPhase.Settled || s.Round?.Phase == Contracts.RoundPhase.Betting, "the table is reached again");
            // Any answer but Busy will do, because round 1 may no longer be taking bets.
            Assert.NotEqual(RoomErrors.Busy, (await table.Players[0].BetAsync(1, 0, 10)).Error);

            var told = server.Logs.Lines.Where(l => !l.StartsWith("Debug", StringComparison.Ordinal) && !l.StartsWith("Trace", StringComparison.Ordinal)).ToList();
            Assert.Single(told, l => l.Contains("the store is unreachable", StringComparison.Ordinal));
            Assert.Single(told, l => l.Contains("the store is back", StringComparison.Ordinal));
            Assert.DoesNotContain(told, l => l.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            await drop();
        }
    }
}
