using BauCua.Contracts;

namespace BauCua.Server.Tests;

/// <summary>The guarded change of a table in the store, on SQLite and on PostgreSQL alike.</summary>
public sealed class RoomStoreTests
{
    private static readonly RoomRules Rules = new(new HouseServerOptions.RoomsSection());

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
                state = await Change(first, state, s => Rules.Bet(s, s.Seats[1], number, number % 6, 100));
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
