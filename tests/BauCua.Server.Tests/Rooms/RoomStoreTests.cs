using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>The guarded change of a table in the store, on SQLite and on PostgreSQL alike.</summary>
public sealed class RoomStoreTests
{
    private static readonly RoomRules Rules = new(new HouseServerOptions.RoomsSection());

    private static readonly long Sealed = 2L * new HouseServerOptions.RoomsSection().SealSeconds * 1_000_000;

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_round_opened_by_two_instances_at_once_is_settled_by_one_of_them_only(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("baucua-room-store-").FullName;
        var (postgres, drop) = kind == StoreKind.Postgres ? await Stores.NewPostgresSchemaAsync() : ("", () => Task.CompletedTask);
        IHouseStore Open() => kind == StoreKind.Postgres ? new PostgresHouseStore(postgres, 10) : new SqliteHouseStore(Path.Combine(folder, "house.db"));
        var (first, second) = (Open(), Open());
        try
        {
            var code = TableCode.New();
            var room = new RoomRow { Code = code, Game = TableGame.BauCua.Name, SquareLimit = 1_000, Version = 1, NextSeat = 1 };
            var banker = new SeatRow { Code = code, KeyHash = SeatKeys.Hash(code + "banker"), Name = "Nhà cái", Brought = 100_000, Stake = 100_000, Connection = "b" };
            var state = RoomState.New(room, TableGame.BauCua);
            state.Seats[0] = banker;
            Assert.Equal(RoomCommit.Committed, await first.CommitRoomAsync(new RoomChange(room, null, [banker], null, [], [], [], [])));
            Assert.Equal(RoomCommit.CodeTaken, await second.CommitRoomAsync(new RoomChange(room, null, [banker], null, [], [], [], [])));
            state = await Change(first, state, s => Rules.Join(s, new SeatRow { Code = code, KeyHash = SeatKeys.Hash(code + "player"), Name = "Khách", Brought = 5_000, Stake = 5_000, Connection = "p" }));

            for (var round = 1; round <= 10; round++)
            {
                var number = round;
                state = await Change(first, state, s => Rules.Shake(s, s.Seats[0], number, 0));
                state = await Change(first, state, s =>
                {
                    // The seal's time runs out unanswered, and bets open.
                    Rules.Advance(s, Sealed);
                    return Rules.Bet(s, s.Seats[1], number, number % 6, 100);
                });
                var ours = RoomState.From((await first.RoomAsync(code))!)!;
                var theirs = RoomState.From((await second.RoomAsync(code))!)!;
                var commits = await Task.WhenAll(Settle(first, ours, number), Settle(second, theirs, number));
                Assert.Equal([RoomCommit.Committed, RoomCommit.Stale], commits.Order());
                state = RoomState.From((await first.RoomAsync(code))!)!;
                Assert.Equal(RoundPhase.Settled, state.Round!.Phase);
                Assert.Equal(105_000, state.Seats.Values.Sum(s => s.Stake));
                Assert.Equal([0, 1], state.Results.Select(r => r.Seat).Order());
            }
        }
        finally
        {
            (first as IDisposable)?.Dispose();
            (second as IDisposable)?.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            await drop();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Changes_written_at_once_each_come_to_their_own_verdict_and_those_refused_leave_nothing(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("baucua-room-store-").FullName;
        var (postgres, drop) = kind == StoreKind.Postgres ? await Stores.NewPostgresSchemaAsync() : ("", () => Task.CompletedTask);
        var store = kind == StoreKind.Postgres ? (IHouseStore)new PostgresHouseStore(postgres, 10) : new SqliteHouseStore(Path.Combine(folder, "house.db"));
        try
        {
            var (table, banker) = NewTable();
            Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(new RoomChange(table, null, [banker], null, [], [], [], [])));
            var answered = new IntentRow { Scope = "sit", Intent = "answered", Code = table.Code, Ok = true };
            var moved = table with { Version = 2 };
            Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(new RoomChange(moved, 1, [], null, [], [], [], [answered])));

            var (other, otherBanker) = NewTable();
            var bet = new BetRow { Code = table.Code, Round = 1, SeatId = 0, Square = 2, Amount = 50 };
            var richer = banker with { Stake = 1 };
            var fresh = new IntentRow { Scope = "sit", Intent = "fresh", Code = table.Code, Ok = true };
            RoomChange[] changes =
            [
                new(other, null, [otherBanker], null, [], [], [], []),
                new(other, null, [otherBanker with { Name = "Kẻ đến sau", KeyHash = "later" }], null, [], [], [], []),
                new(table with { Version = 2 }, 1, [], null, [bet], [], [], []),
                new(moved with { Version = 3 }, 2, [richer], null, [], [], [], [fresh, answered]),
            ];
            var verdicts = await Task.WhenAll(changes.Select(store.CommitRoomAsync));

            Assert.Equal([RoomCommit.Committed, RoomCommit.CodeTaken], verdicts[..2].Order());
            Assert.Equal([RoomCommit.Stale, RoomCommit.Repeated], verdicts[2..]);
            var stored = (await store.RoomAsync(table.Code))!;
            Assert.Equal(2, stored.Room.Version);
            Assert.Empty(stored.Bets);
            Assert.Equal(banker.Stake, stored.Seats.Single().Stake);
            Assert.Null(await store.IntentAsync("sit", "fresh"));
            Assert.Equal("Nhà cái", (await store.RoomAsync(other.Code))!.Seats.Single().Name);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            await drop();
        }
    }

    private static (RoomRow Room, SeatRow Banker) NewTable()
    {
        var code = TableCode.New();
        return (new RoomRow { Code = code, Game = TableGame.BauCua.Name, SquareLimit = 1_000, Version = 1, NextSeat = 1 },
            new SeatRow { Code = code, KeyHash = SeatKeys.Hash(code + "banker"), Name = "Nhà cái", Brought = 100_000, Stake = 100_000, Connection = "b" });
    }

    private static async Task<RoomState> Change(IHouseStore store, RoomState state, Func<RoomState, Outcome> apply)
    {
        var next = state.Clone();
        Assert.True(apply(next).Ok);
        var change = RoomChanges.Between(state, next, [])!;
        Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(change));
        next.Room = change.Room;
        return next;
    }

    private static Task<RoomCommit> Settle(IHouseStore store, RoomState state, int round)
    {
        var next = state.Clone();
        Assert.True(Rules.Open(next, next.Seats[0], round, 1).Ok);
        return store.CommitRoomAsync(RoomChanges.Between(state, next, [])!);
    }
}
