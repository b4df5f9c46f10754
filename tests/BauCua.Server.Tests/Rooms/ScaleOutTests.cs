using System.Text.Json;
using BauCua.Contracts;
using Npgsql;

namespace BauCua.Server.Tests;

/// <summary>
/// One table served by two server processes on one PostgreSQL and one Redis, with players on each;
/// then one of them killed mid-round. Needs BAUCUA_TEST_POSTGRES and BAUCUA_TEST_REDIS (.ci/run starts both).
/// </summary>
public sealed class ScaleOutTests
{
    public const string RedisVariable = "BAUCUA_TEST_REDIS";

    [SkippableFact]
    public async Task Two_instances_serve_one_table_alike_and_a_killed_one_loses_nothing()
    {
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        if (string.IsNullOrEmpty(redis))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException($"{RedisVariable} is not set, so the scale-out tests cannot run; under CI they must");
            Skip.If(true, $"{RedisVariable} is not set");
        }
        var (postgres, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            var settings = new Dictionary<string, string>
            {
                ["Storage:Postgres"] = postgres,
                ["Rooms:Redis"] = redis!,
                ["Rooms:BettingSeconds"] = "600",
            };
            await using var first = await ServerProcess.StartAsync(settings);
            await using var second = await ServerProcess.StartAsync(settings);
            await using var table = await Table.OpenAsync(first.BaseAddress, second.BaseAddress, TableGame.BauCua, 50_000, 2_000, players: 4, playerStake: 5_000);

            // Round 1, with the banker and two players on one instance and two players on the other.
            var one = await PlayRoundAsync(table.Everyone.ToList(), table.Banker, 1);
            Assert.Equal(table.Brought, Table.Held(one));

            // Round 2: bets laid through both instances, then the banker's instance dies before the open.
            Assert.True((await table.Banker.ShakeAsync(2)).Ok);
            foreach (var player in table.Players)
                Assert.True((await player.BetAsync(2, player.Seat!.Seat % TableGame.Squares, 300)).Ok);
            var laid = await table.Players[0].WaitForAsync(s => s.Round?.Number == 2 && s.Round.Bets.Count == 4, "every bet of round 2 is shown on the surviving instance");
            first.Kill();

            // Its players come back through the other instance and find their seats and bets as they were.
            var survivors = new List<RoomPlayer>();
            foreach (var (player, index) in table.Everyone.Select((p, i) => (p, i)))
            {
                if (index > 0 && index % 2 == 1)
                {
                    survivors.Add(player);
                    continue;
                }
                var back = await RoomPlayer.ConnectAsync(second.BaseAddress);
                var resumed = await back.ResumeAsync(player.Seat!);
                Assert.True(resumed.Ok, resumed.Error);
                Assert.Equal(laid.Round!.Bets, resumed.Room!.Round!.Bets);
                survivors.Add(back);
            }
            try
            {
                var banker = survivors[0];
                Assert.True((await banker.OpenBowlAsync(2)).Ok);
                var two = await SettledEverywhereAsync(survivors, 2);
                Assert.Equal(table.Brought, Table.Held(two));
                Assert.Equal(2, two.Recent.Count);
            }
            finally
            {
                foreach (var player in survivors.Where(p => !table.Everyone.Contains(p)))
                    await player.DisposeAsync();
            }

            // Each round was settled once: one result row per seat with bets and one for the banker.
            await using var connection = new NpgsqlConnection(postgres);
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT round, COUNT(*) FROM room_results GROUP BY round ORDER BY round", connection);
            await using var rows = await count.ExecuteReaderAsync();
            var perRound = new List<(int, long)>();
            while (await rows.ReadAsync())
                perRound.Add((rows.GetInt32(0), rows.GetInt64(1)));
            Assert.Equal([(1, 5L), (2, 5L)], perRound);
        }
        finally
        {
            await drop();
        }
    }

    /// <summary>Every seat seals the round and the players bet; the banker opens; every seat is shown the same settled round, and it checks.</summary>
    private static async Task<RoomSnapshot> PlayRoundAsync(List<RoomPlayer> everyone, RoomPlayer banker, int round)
    {
        Assert.True((await banker.ShakeAsync(round)).Ok);
        foreach (var player in everyone.Where(p => p != banker))
            Assert.True((await player.BetAsync(round, player.Seat!.Seat % TableGame.Squares, 500)).Ok);
        await Task.WhenAll(everyone.Select(p => p.WaitForAsync(s => s.Round?.SeedsFrom.Count == everyone.Count, "every seed is in")));
        Assert.True((await banker.OpenBowlAsync(round)).Ok);
        var settled = await SettledEverywhereAsync(everyone, round);
        Assert.Equal(everyone.Count, settled.Round!.ClientSeeds!.Count);
        return settled;
    }

    private static async Task<RoomSnapshot> SettledEverywhereAsync(List<RoomPlayer> everyone, int round)
    {
        var seen = await Task.WhenAll(everyone.Select(p => p.WaitForAsync(s => s.Round is { Phase: RoundPhase.Settled } r && r.Number == round, $"round {round} is settled")));
        Assert.Single(seen.Select(s => JsonSerializer.Serialize(s with { Seats = [.. s.Seats.Select(x => x with { Connected = true })] })).Distinct());
        Assert.True(seen[0].Round!.Proof(seen[0].Game)!.Verify().IsVerified);
        return seen[0];
    }
}
