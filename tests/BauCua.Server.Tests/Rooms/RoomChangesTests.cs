using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Server.Tests;

/// <summary>
/// The seat rows a change writes, where the rules' sitting and the connection this server keeps beside
/// it meet: a row is written when either changed, with the connection only while the seat is present.
/// </summary>
public sealed class RoomChangesTests
{
    private static readonly RoomRules Rules = new(new TableTimes(SealSeconds: 2, BettingSeconds: 30, SeatKeptSeconds: 10));

    /// <summary>The seat the server has lost its way to: the player's, on a connection of a run that died.</summary>
    private readonly struct LostPlayer : ISeatPresence
    {
        public bool Lost(int sittingId) => sittingId == 1;
    }

    /// <summary>What the seat went through before the change (if anything), and the change.</summary>
    public sealed class Case
    {
        private readonly string name;

        internal Case(string name, Action<RoomState> change, Action<RoomState>? given = null) => (this.name, Change, Given) = (name, change, given);

        internal Action<RoomState>? Given { get; }

        internal Action<RoomState> Change { get; }

        public override string ToString() => name;
    }

    public static readonly TheoryData<Case, string> Cases = new()
    {
        { new("taken up on a new connection", s => Resume(s, "run/c")), "1 run/c" },
        { new("taken up again on the connection that holds it", s => Resume(s, "run/b")), "" },
        { new("lost with the run that held it, as the server tells the rules", s => Rules.Advance(s.Table, 5, new LostPlayer())), "1 away since 5" },
        { new("its connection closed", s => RoomRules.Away(s.Table, 1, 7)), "1 away since 7" },
        { new("back from away on a new connection", s => Resume(s, "run/c"), given: s => RoomRules.Away(s.Table, 1, 7)), "1 run/c" },
        { new("back from away on the connection it last had", s => Resume(s, "run/b"), given: s => RoomRules.Away(s.Table, 1, 7)), "1 run/b" },
        { new("a stake changed, the connection kept", s => s.Table.Seats[1] = s.Table.Seats[1] with { Stake = 1 }), "1 run/b" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_seats_row_is_written_when_its_sitting_or_its_connection_changed(Case @case, string written)
    {
        var before = NewTable();
        @case.Given?.Invoke(before);
        var after = before.Clone();
        @case.Change(after);

        var rows = string.Join("; ", (RoomChanges.Between(before, after, [])?.Seats ?? []).Select(Row));
        Assert.True(written == rows, @case + ": " + rows);
        // The copy a change came from stays as it was.
        Assert.Equal(@case.Given is null ? "run/b" : null, before.ConnectionOf(1));
    }

    private static void Resume(RoomState state, string connection)
    {
        state.Hold(1, connection);
        RoomRules.Resume(state.Table, state.Table.Seats[1]);
    }

    private static string Row(SeatRow row) => row.Id + " " + (row.Connection ?? "away since " + row.AwaySince);

    private static RoomState NewTable()
    {
        var state = new RoomState(new Rooms.Table(new Room { Code = "QUYTAB", SquareLimit = 1_000, Version = 1, NextSeat = 2 }, TableGame.BauCua));
        foreach (var (id, connection) in new[] { (0, "run/a"), (1, "run/b") })
        {
            state.Table.Seats[id] = new Sitting { Id = id, Seat = id, Name = "Ghế", Brought = 1_000, Stake = 1_000, Present = true };
            state.Hold(id, connection);
        }
        return state;
    }
}
