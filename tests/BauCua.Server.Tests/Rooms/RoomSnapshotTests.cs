using System.Globalization;
using System.Text.Json;
using BauCua.Contracts;
using BauCua.Rooms;
// The rules' table, not the tests' table of players.
using RoomTable = BauCua.Rooms.Table;

namespace BauCua.Server.Tests;

/// <summary>
/// A table's snapshot is made from the one before it, taking what a round fixes once shown: at every
/// step of two rounds played on a table in memory it must be what a snapshot made from nothing is,
/// and a snapshot shown again a moment later must count the time left to bet again.
/// </summary>
public sealed class RoomSnapshotTests
{
    private const long Start = 1_000_000_000_000;
    private const long Second = 1_000_000;

    private static readonly RoomRules Rules = new(new TableTimes(SealSeconds: 2, BettingSeconds: 30, SeatKeptSeconds: 10));

    [Fact]
    public void A_snapshot_made_from_the_one_before_is_the_one_made_from_nothing_at_every_step_of_two_rounds()
    {
        var state = NewTable();
        var now = Start;
        RoomSnapshot? before = null;
        var seeds = new Dictionary<int, string>();
        var steps = new List<(string Name, Func<RoomTable, Outcome> Act)>();
        for (var round = 1; round <= 2; round++)
        {
            var number = round;
            steps.Add(($"round {number} shaken", s => Rules.Shake(s, s.Seats[0], number, now)));
            foreach (var place in new[] { 0, 1, 2 })
                steps.Add(($"round {number}: place {place} commits", s => Commit(s, place, number)));
            // Place 2 keeps its seed back: the reveals end at their time, without it.
            foreach (var place in new[] { 1, 0 })
                steps.Add(($"round {number}: place {place} reveals", s => Rules.Reveal(s, s.Seats[place], number, seeds[place], now)));
            steps.Add(($"round {number}: the reveals' time is up", s => Pass(s, 3)));
            steps.Add(($"round {number}: place 2 bets", s => Rules.Bet(s, s.Seats[2], number, 3, 50)));
            steps.Add(($"round {number}: place 1 bets", s => Rules.Bet(s, s.Seats[1], number, 1, 20)));
            steps.Add(($"round {number}: place 1 bets again", s => Rules.Bet(s, s.Seats[1], number, 0, 10)));
            steps.Add(($"round {number}: time passes", s => Pass(s, 10)));
            steps.Add(($"round {number}: bets close", s => Pass(s, 30)));
            steps.Add(($"round {number} opened", s => Rules.Open(s, s.Seats[0], number, now)));
        }
        steps.Add(("place 2 leaves", s => Rules.Leave(s, s.Seats[2], now)));
        steps.Add(("round 3 shaken without it", s => Rules.Shake(s, s.Seats[0], 3, now)));

        foreach (var (name, act) in steps)
        {
            state = state.Clone();
            Assert.True(act(state).Ok, name);
            state.ForgetPaidOut();
            var made = RoomSnapshots.Of(state, now, before);
            Assert.True(Json(RoomSnapshots.Of(state, now)) == Json(made), name);
            var later = now + 1_500_000;
            Assert.True(Json(RoomSnapshots.Of(state, later)) == Json(RoomSnapshots.At(made, state, later)), name + ", shown again 1.5 s later");
            before = made;
        }
        Assert.Equal([1, 2], before!.Recent.Select(r => r.Number));
        Assert.Equal(2, before.Seats.Count);

        Outcome Commit(RoomTable s, int place, int round)
        {
            seeds[place] = RoundDerivation.NewClientSeed();
            return Rules.Commit(s, s.Seats[place], round, RoundDerivation.SeedCommitment(seeds[place]), now);
        }

        Outcome Pass(RoomTable s, int seconds)
        {
            now += seconds * Second;
            Rules.Advance(s, now);
            return Outcome.Done;
        }
    }

    private static string Json(RoomSnapshot snapshot) => JsonSerializer.Serialize(snapshot, Wire.Json);

    /// <summary>A banker (sitting and place 0) and two players (1 and 2), all connected.</summary>
    private static RoomTable NewTable()
    {
        var state = new RoomTable(new Room { Code = "QUYT", SquareLimit = 1_000, NextSeat = 3 }, TableGame.BauCua);
        foreach (var id in new[] { 0, 1, 2 })
        {
            var stake = id == RoomHub.BankerSeat ? 10_000 : 1_000;
            var name = id.ToString(CultureInfo.InvariantCulture);
            state.Seats[id] = new Sitting { Id = id, Seat = id, Name = "Ghế " + name, Brought = stake, Stake = stake, State = SeatState.Seated, Present = true };
        }
        return state;
    }
}
