/*
 * Writes table changes straight to the house store, with no hub or server between, and checks the
 * verdict on each commit and what is stored afterwards. A change names the version it was made
 * from, or null for a new table, and is refused if the stored table has moved on. The tests race
 * two stores over one database, commit several changes at once, and prune around a cutoff. Change
 * and Settle turn a step of the rules into such a commit. Each test makes its own folder or schema
 * and removes it at the end.
 */
using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Server.Tests;

/// <summary>The guarded change of a table in the store, on SQLite and on PostgreSQL alike.</summary>
public sealed class RoomStoreTests
{
    private static readonly TableTimes Times = new(SealSeconds: 2, BettingSeconds: 30, SeatKeptSeconds: 60);

    private static readonly RoomRules Rules = new(Times);

    /// <summary>
    /// Twice the sealing time in microseconds, 2 × 2 × 1,000,000 = 4,000,000, counted from a shake
    /// at 0. By then the wait for the banker's missing commitment is over.
    /// </summary>
    private static readonly long Sealed = 2L * Times.SealSeconds * 1_000_000;

    /// <summary>
    /// Plays ten rounds through the first store and lets both stores settle each one at the same
    /// moment. The version check must let one settlement through, or the bet would be paid twice.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_round_opened_by_two_instances_at_once_is_settled_by_one_of_them_only(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("baucua-room-store-").FullName;
        var (postgres, drop) = kind == StoreKind.Postgres ? await Stores.NewPostgresSchemaAsync() : ("", () => Task.CompletedTask);
        IHouseStore Open() => kind == StoreKind.Postgres ? new PostgresHouseStore(postgres, 10) : new SqliteHouseStore(Path.Combine(folder, "house.db"));
        // Two store objects over the same database stand for two server instances.
        var (first, second) = (Open(), Open());
        try
        {
            var code = TableCode.New();
            var state = new RoomState(new Rooms.Table(new Room { Code = code, SquareLimit = 1_000, Version = 1, NextSeat = 1 }, TableGame.BauCua));
            state.Table.Seats[0] = new Sitting { KeyHash = SeatKeys.Hash(code + "banker"), Name = "Nhà cái", Brought = 100_000, Stake = 100_000, Present = true };
            state.Hold(0, "b");
            var room = TableRows.Row(state.Table, 1);
            // The state and the row are built by hand, so the connection here has to match the one
            // held above; changes are later worked out by comparing with that state.
            var banker = TableRows.Row(code, state.Table.Seats[0], "b");
            Assert.Equal(RoomCommit.Committed, await first.CommitRoomAsync(new RoomChange(room, null, [banker], null, [], [], [], [])));
            // The same creation sent again through the other store is refused, since with no
            // earlier version the code must still be free.
            Assert.Equal(RoomCommit.CodeTaken, await second.CommitRoomAsync(new RoomChange(room, null, [banker], null, [], [], [], [])));
            state = await Change(first, state, s =>
            {
                // NextSeat is 1, so the sitting that joins gets id 1, and the connection is held
                // under that id.
                s.Hold(1, "p");
                return Rules.Join(s.Table, new Sitting { KeyHash = SeatKeys.Hash(code + "player"), Name = "Khách", Brought = 5_000, Stake = 5_000, Present = true });
            });

            for (var round = 1; round <= 10; round++)
            {
                var number = round;
                // The round's number as 32 lower-case hex digits: a well-formed seed that differs
                // in each round and is the same in every run.
                var seed = number.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
                state = await Change(first, state, s => Rules.Shake(s.Table, s.Table.Seats[0], number, 0));
                state = await Change(first, state, s => Rules.Commit(s.Table, s.Table.Seats[1], number, RoundDerivation.SeedCommitment(seed), 0));
                state = await Change(first, state, s =>
                {
                    // The banker's commitment never comes: its time runs out, the player's seed is shown, and bets open.
                    Rules.Advance(s.Table, Sealed);
                    var revealed = Rules.Reveal(s.Table, s.Table.Seats[1], number, seed, Sealed);
                    // The squares go 1, 2, 3, 4, 5, 0, 1 and so on. A failed reveal is returned as
                    // it is, so that Change fails on it and the round doesn't go on without a bet.
                    return revealed.Ok ? Rules.Bet(s.Table, s.Table.Seats[1], number, number % 6, 100) : revealed;
                });
                // Both read before either settles, so both start from the same version and only
                // the guard in the store can tell them apart.
                var ours = TableRows.State((await first.RoomAsync(code))!)!;
                var theirs = TableRows.State((await second.RoomAsync(code))!)!;
                var commits = await Task.WhenAll(Settle(first, ours, number), Settle(second, theirs, number));
                // Either store may win the race, so the verdicts are sorted before comparing.
                Assert.Equal([RoomCommit.Committed, RoomCommit.Stale], commits.Order());
                state = TableRows.State((await first.RoomAsync(code))!)!;
                Assert.Equal(RoundPhase.Settled, state.Table.Round!.Phase);
                // 100,000 + 5,000: a settlement moves money between the two seats and neither
                // makes nor loses any. Paying one seat twice would change the sum.
                Assert.Equal(105_000, state.Table.Seats.Values.Sum(s => s.Stake));
                Assert.Equal([0, 1], state.Table.Results.Select(r => r.Seat).Order());
            }
        }
        finally
        {
            (first as IDisposable)?.Dispose();
            (second as IDisposable)?.Dispose();
            // Pooled SQLite connections can keep the database file open after the stores are
            // disposed, and deleting the folder could then fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            await drop();
        }
    }

    /// <summary>
    /// Sends four changes together, two for a new table and two for an existing one, to check that
    /// one refusal neither spoils the others nor leaves part of its own rows behind.
    /// </summary>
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
            // Brings the table to version 2 and stores the intention "answered"; the stale and the
            // repeated change below both depend on this.
            Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(new RoomChange(moved, 1, [], null, [], [], [], [answered])));

            var (other, otherBanker) = NewTable();
            var bet = new LaidBet { Round = 1, SeatId = 0, Square = 2, Amount = 50 };
            var richer = banker with { Stake = 1 };
            var fresh = new IntentRow { Scope = "sit", Intent = "fresh", Code = table.Code, Ok = true };
            // In order: a new table, the same code claimed by someone else, a bet made from
            // version 1 when 2 is stored, and a change from the right version that carries an
            // intention already answered.
            RoomChange[] changes =
            [
                new(other, null, [otherBanker], null, [], [], [], []),
                new(other, null, [otherBanker with { Name = "Kẻ đến sau", KeyHash = "later" }], null, [], [], [], []),
                new(table with { Version = 2 }, 1, [], null, [bet], [], [], []),
                new(moved with { Version = 3 }, 2, [richer], null, [], [], [], [fresh, answered]),
            ];
            var verdicts = await Task.WhenAll(changes.Select(store.CommitRoomAsync));

            // The two creations compete for one code and are compared sorted. The other two
            // verdicts are fixed by what was stored before, so they are compared in place.
            Assert.Equal([RoomCommit.Committed, RoomCommit.CodeTaken], verdicts[..2].Order());
            Assert.Equal([RoomCommit.Stale, RoomCommit.Repeated], verdicts[2..]);
            var stored = (await store.RoomAsync(table.Code))!;
            // Still 2, as neither refused change moved it. The checks below look for what those
            // changes carried: the bet, the stake of 1 and the "fresh" answer, which was new but
            // shared a change with a repeated one.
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

    /// <summary>
    /// Gives the room and its banker's seat as rows of one new code. The key's hash is made from
    /// the code too, so two tables don't share a key.
    /// </summary>
    private static (RoomRow Room, SeatRow Banker) NewTable()
    {
        var code = TableCode.New();
        return (new RoomRow { Code = code, Game = TableGame.BauCua.Name, SquareLimit = 1_000, Version = 1, NextSeat = 1 },
            new SeatRow { Code = code, KeyHash = SeatKeys.Hash(code + "banker"), Name = "Nhà cái", Brought = 100_000, Stake = 100_000, Connection = "b" });
    }

    /// <summary>
    /// Applies one step to a copy, writes the difference from the old state and returns the copy as
    /// the base for the next step. The step must succeed and change something, since no difference
    /// gives null here.
    /// </summary>
    private static async Task<RoomState> Change(IHouseStore store, RoomState state, Func<RoomState, Outcome> apply)
    {
        var next = state.Clone();
        Assert.True(apply(next).Ok);
        var change = RoomChanges.Between(state, next, [])!;
        Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(change));
        // The new version is set in the change, not in the copy. Without this line the next change
        // would start from the old version and be refused as stale.
        next.Table.Room = next.Table.Room with { Version = change.Room.Version };
        // Read back, the table is the one written, to the round's last seed and bet.
        Assert.True(TableRows.State((await store.RoomAsync(next.Code))!)!.Table.Matches(next.Table));
        return next;
    }

    /// <summary>
    /// Like Change, but hands back the verdict instead of requiring Committed, because one of the
    /// two callers has to lose.
    /// </summary>
    private static Task<RoomCommit> Settle(IHouseStore store, RoomState state, int round)
    {
        var next = state.Clone();
        Assert.True(Rules.Open(next.Table, next.Table.Seats[0], round, 1).Ok);
        return store.CommitRoomAsync(RoomChanges.Between(state, next, [])!);
    }

    /// <summary>
    /// Three tables lie around the cutoff: one ended just before it, one just after, and one still
    /// running with two rounds. Answers are stored on both sides of it as well.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Pruning_removes_tables_ended_long_ago_old_answers_and_old_results_and_keeps_the_rest(StoreKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("baucua-room-store-").FullName;
        var (postgres, drop) = kind == StoreKind.Postgres ? await Stores.NewPostgresSchemaAsync() : ("", () => Task.CompletedTask);
        IHouseStore store = kind == StoreKind.Postgres ? new PostgresHouseStore(postgres, 10) : new SqliteHouseStore(Path.Combine(folder, "house.db"));
        try
        {
            const long Before = 1_000_000;
            var (old, recent, live) = (TableCode.New(), TableCode.New(), TableCode.New());
            await Write(old, ended: Before - 1, rounds: [1]);
            await Write(recent, ended: Before + 1, rounds: [1]);
            await Write(live, ended: null, rounds: [1, 2]);

            // The count is of tables only: the live table also loses an answer and a result in
            // this call, yet 1 is returned.
            Assert.Equal(1, await store.PruneRoomsAsync(Before));
            Assert.Null(await store.RoomAsync(old));
            Assert.Null(await store.SeatByKeyAsync(SeatKeys.Hash(old)));
            // This answer is newer than the cutoff but goes with its table. The live table's early
            // answer, further down, goes for its own age.
            Assert.Null(await store.IntentAsync(old, "late"));
            Assert.NotNull(await store.RoomAsync(recent));
            Assert.NotNull(await store.IntentAsync(recent, "late"));
            Assert.Null(await store.IntentAsync(live, "early"));
            Assert.NotNull(await store.IntentAsync(live, "late"));
            Assert.Single((await store.RoomAsync(live))!.Results);
            // Counted in the database itself, so a row left behind would show even if RoomAsync
            // didn't return it.
            Assert.Equal(1L, await CountAsync($"SELECT COUNT(*) FROM room_results WHERE code = '{live}'"));
            // One result of the recent table's only round, one of the live table's round 2, and
            // none of the old table. Every round was opened before the cutoff, so the last round's
            // result stays whatever its age.
            Assert.Equal(2L, await CountAsync($"SELECT COUNT(*) FROM room_results WHERE code = '{recent}' OR code = '{old}' OR round = 2"));
            // A second run with the same cutoff finds nothing more to remove.
            Assert.Equal(0, await store.PruneRoomsAsync(Before));

            async Task<long> CountAsync(string sql)
            {
                await using System.Data.Common.DbConnection connection = kind == StoreKind.Postgres
                    ? new Npgsql.NpgsqlConnection(postgres)
                    : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "house.db")}");
                await connection.OpenAsync();
                await using var command = connection.CreateCommand();
                command.CommandText = sql;
                return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            }

            // Creates a table at version 1 with an early and a late answer, then writes each round
            // as its own change. For rounds 1 and 2 the versions go from 1 to 2 and from 2 to 3.
            // The code also serves as the answers' scope and as the source of the key's hash,
            // which is how the checks above find them.
            async Task Write(string code, long? ended, int[] rounds)
            {
                var room = new RoomRow { Code = code, Game = TableGame.BauCua.Name, SquareLimit = 10, Version = 1, NextSeat = 1, Ended = ended is not null, EndedAt = ended };
                var seat = new SeatRow { Code = code, KeyHash = SeatKeys.Hash(code), Name = "Nhà cái", Brought = 100, Stake = 100 };
                IntentRow Intent(string id, long at) => new() { Scope = code, Intent = id, Code = code, Ok = true, At = at };
                Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(new RoomChange(room, null, [seat], null, [], [], [], [Intent("early", Before - 1), Intent("late", Before + 1)])));
                var version = 1L;
                foreach (var number in rounds)
                {
                    var round = new Round { Number = number, Phase = RoundPhase.Settled, ServerSeed = "s", Commitment = "c", OpenedAt = Before - 10 };
                    var next = room with { Version = version + 1 };
                    Assert.Equal(RoomCommit.Committed, await store.CommitRoomAsync(new RoomChange(next, version, [], round, [], [], [new RoundResult { Round = number, Seat = 0, Net = 0 }], [])));
                    version++;
                }
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
            await drop();
        }
    }
}
