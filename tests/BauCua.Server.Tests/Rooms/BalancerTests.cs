using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>
/// Two server processes on one PostgreSQL and one Redis behind nginx, run with the configuration
/// shipped in deploy/nginx: a table's connections all reach one instance, and when that one is
/// killed mid-round the table goes on through the other with every stake accounted for. Needs
/// BAUCUA_TEST_POSTGRES, BAUCUA_TEST_REDIS and Debian's nginx (.ci/run has all three).
/// </summary>
public sealed class BalancerTests
{
    [SkippableFact]
    public async Task A_table_behind_nginx_is_played_on_one_instance_and_goes_on_through_another_when_that_one_is_killed()
    {
        var redis = Environment.GetEnvironmentVariable(ScaleOutTests.RedisVariable);
        var missing = string.IsNullOrEmpty(redis) ? ScaleOutTests.RedisVariable + " is not set" : !File.Exists(NginxProcess.Executable) ? NginxProcess.Executable + " is not installed" : null;
        if (missing is not null)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException($"{missing}, so the balancer test cannot run; under CI it must");
            Skip.If(true, missing);
        }
        var (postgres, drop) = await Stores.NewPostgresSchemaAsync();
        try
        {
            var settings = new Dictionary<string, string>
            {
                ["Storage:Postgres"] = postgres,
                ["Rooms:Redis"] = redis!,
                ["Rooms:BettingSeconds"] = "600",
                ["Limits:TrustedProxies:0"] = "127.0.0.1",
            };
            await using var first = await ServerProcess.StartAsync(settings);
            await using var second = await ServerProcess.StartAsync(settings);
            await using var nginx = await NginxProcess.StartAsync([first.BaseAddress, second.BaseAddress]);
            await using var table = await Table.OpenAsync(nginx.BaseAddress, nginx.BaseAddress, TableGame.BauCua, 50_000, 2_000, players: 3, playerStake: 5_000);

            // Every sitting down went to the one instance the table's code hashes to.
            var opened = $"table {table.Code} opened";
            var openedOnFirst = first.SaidAsync(opened);
            var owner = await Task.WhenAny(openedOnFirst, second.SaidAsync(opened)) == openedOnFirst ? first : second;
            var survivor = owner == first ? second : first;
            var sittings = owner.Output.Split('\n').Count(line => line.Contains($"sat down at {table.Code}", StringComparison.Ordinal));
            Assert.Equal(3, sittings);
            Assert.DoesNotContain(table.Code, survivor.Output, StringComparison.Ordinal);

            var one = await RoundAsync(table.Everyone.ToList(), 1, open: true);
            Assert.Equal(table.Brought, Table.Held(one));

            // Round 2: bets laid, then the owner is killed before the open.
            var laid = await RoundAsync(table.Everyone.ToList(), 2, open: false);
            owner.Kill();

            // Every seat comes back through nginx, which now sends the table to the other instance, and finds its bets as they were.
            var back = new List<RoomPlayer>();
            try
            {
                foreach (var player in table.Everyone)
                {
                    var again = await RoomPlayer.ConnectAsync(nginx.BaseAddress, table: table.Code);
                    back.Add(again);
                    var resumed = await again.ResumeAsync(player.Seat!);
                    Assert.True(resumed.Ok, resumed.Error);
                    Assert.Equal(laid.Round!.Bets, resumed.Room!.Round!.Bets);
                }
                Assert.True((await back[0].OpenBowlAsync(2)).Ok);
                var two = await SettledAsync(back, 2);
                Assert.Equal(table.Brought, Table.Held(two));
                var three = await RoundAsync(back, 3, open: true);
                Assert.Equal([1, 2, 3], three.Recent.Select(r => r.Number));

                // Everyone gets up: what comes back is exactly what was brought.
                foreach (var player in back.Skip(1).Append(back[0]))
                    Assert.True((await player.LeaveAsync()).Ok);
                Assert.Equal(table.Brought, back.Sum(p => p.Returned));
            }
            finally
            {
                foreach (var player in back)
                    await player.DisposeAsync();
            }
        }
        finally
        {
            await drop();
        }
    }

    /// <summary>The banker shakes, the round is sealed and the players bet; then, if asked, the banker opens and every seat is shown it settled.</summary>
    private static async Task<RoomSnapshot> RoundAsync(List<RoomPlayer> everyone, int round, bool open)
    {
        var banker = everyone[0];
        Ok(await banker.ShakeAsync(round));
        for (var i = 1; i < everyone.Count; i++)
            Ok(await everyone[i].BetAsync(round, (i + round) % TableGame.Squares, 400));
        var laid = await banker.WaitForAsync(s => s.Round?.Number == round && s.Round.Bets.Count == everyone.Count - 1, $"every bet of round {round} is in");
        if (!open)
            return laid;
        Ok(await banker.OpenBowlAsync(round));
        return await SettledAsync(everyone, round);
    }

    private static void Ok(RoomReply reply) => Assert.True(reply.Ok, reply.Error);

    private static async Task<RoomSnapshot> SettledAsync(List<RoomPlayer> everyone, int round)
    {
        var seen = await Task.WhenAll(everyone.Select(p => p.WaitForAsync(s => s.Round is { Phase: RoundPhase.Settled } r && r.Number == round, $"round {round} is settled")));
        Assert.True(seen[0].Round!.Proof(seen[0].Game)!.Verify().IsVerified);
        return seen[0];
    }
}
