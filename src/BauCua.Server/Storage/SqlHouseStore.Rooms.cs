/*
 * Reads and writes the friends' tables in SQL. RoomAsync gathers a table's rows into one
 * RoomRecord together with the version it stands at. A change worked out from that record comes
 * back through CommitRoomAsync, which hands it to the subclass's WriteRoomAsync. Writes turns the
 * change into an ordered list of statements, and Verdict reads the outcome from how many rows the
 * first of them changed. The two share that order by position alone, so it has to be altered in
 * both at once. The remaining methods look up single answers, seats and profiles, count open
 * tables and prune old rows.
 */
using BauCua.Rooms;
using Dapper;

namespace BauCua.Server;

internal abstract partial class SqlHouseStore
{
    /// <summary>
    /// The aliases are the names Dapper matches to RoomRow. The opener columns are left out, so a
    /// table read back does not carry them; RoomUpdate does not name them either, which keeps the
    /// stored values intact.
    /// </summary>
    private const string RoomColumns = """
        code AS Code, game AS Game, square_limit AS SquareLimit, version AS Version, next_seat AS NextSeat,
        closing AS Closing, ended AS Ended, created_at AS CreatedAt, ended_at AS EndedAt
        """;

    /// <summary>
    /// Shared by RoomRead and SeatByKeyAsync, so a column added here reaches both. The state is
    /// stored as an integer, which Writes casts to on the way in.
    /// </summary>
    private const string SeatColumns = """
        code AS Code, id AS Id, seat AS Seat, key_hash AS KeyHash, name AS Name, signed_in AS SignedIn,
        avatar_url AS AvatarUrl, brought AS Brought, stake AS Stake, state AS State, connection AS Connection,
        away_since AS AwaySince, returned AS Returned
        """;

    // The round's own rows are read as the rules' types, which leave the table's code out.
    private const string RoundColumns = """
        number AS Number, phase AS Phase, server_seed AS ServerSeed, commitment AS Commitment,
        closes_at AS ClosesAt, faces AS Faces, opened_at AS OpenedAt
        """;

    /// <summary>
    /// A stored answer is read back whole, so a repeated intention can be told what the first one
    /// came to.
    /// </summary>
    private const string IntentColumns = """
        scope AS Scope, intent AS Intent, code AS Code, ok AS Ok, error AS Error, seat AS Seat, seat_id AS SeatId,
        returned AS Returned, at AS At
        """;

    /// <summary>
    /// For a table with no round yet MAX gives NULL, and a comparison with NULL matches no row, so
    /// its bets, seeds and results come back empty.
    /// </summary>
    private const string LastRound = "(SELECT MAX(number) FROM room_rounds WHERE code = @Code)";

    /// <summary>The last round and the twenty before it, whose faces the table's history shows.</summary>
    private static readonly string RoomRead = $"""
        SELECT {RoomColumns} FROM rooms WHERE code = @Code;
        SELECT {SeatColumns} FROM room_seats WHERE code = @Code AND returned IS NULL;
        SELECT {RoundColumns} FROM room_rounds WHERE code = @Code ORDER BY number DESC LIMIT {Contracts.RoomSnapshot.MaxRecent + 1};
        SELECT round AS Round, seat_id AS SeatId, square AS Square, amount AS Amount FROM room_bets WHERE code = @Code AND round = {LastRound};
        SELECT round AS Round, seat AS Seat, seed AS Seed, commitment AS Commitment FROM room_seeds WHERE code = @Code AND round = {LastRound};
        SELECT round AS Round, seat AS Seat, net AS Net FROM room_results WHERE code = @Code AND round = {LastRound};
        """;

    /// <summary>
    /// A code already in use inserts nothing, and Verdict reads the zero rows as CodeTaken. The
    /// openers are written only here.
    /// </summary>
    private static readonly RoomStatement RoomInsert = new("""
        INSERT INTO rooms (code, game, square_limit, version, next_seat, closing, ended, created_at, ended_at, opener_address, opener_player)
        VALUES (@Code, @Game, @SquareLimit, @Version, @NextSeat, @Closing, @Ended, @CreatedAt, @EndedAt, @OpenerAddress, @OpenerPlayer)
        ON CONFLICT (code) DO NOTHING
        """);

    /// <summary>The guard: the row changes only from the version the change was worked out from, and holds its lock until the commit.</summary>
    private static readonly RoomStatement RoomUpdate = new("""
        UPDATE rooms SET version = @Version, next_seat = @NextSeat, closing = @Closing, ended = @Ended, ended_at = @EndedAt
        WHERE code = @Code AND version = @ReadVersion
        """);

    /// <summary>
    /// The key is scope and intent together, so one intent under two scopes counts as two. A second
    /// insert of the same pair changes no row, which is how Verdict notices a repeat.
    /// </summary>
    private static readonly RoomStatement IntentInsert = new("""
        INSERT INTO room_intents (scope, intent, code, ok, error, seat, seat_id, returned, at)
        VALUES (@Scope, @Intent, @Code, @Ok, @Error, @Seat, @SeatId, @Returned, @At)
        ON CONFLICT (scope, intent) DO NOTHING
        """);

    /// <summary>
    /// After the first write only the stake, state, connection, away time and returned amount can
    /// change; a different name or brought amount given later is ignored. The conflict covers
    /// (code, id) alone, so a key hash already held by another seat row fails the statement.
    /// </summary>
    private static readonly RoomStatement SeatUpsert = new("""
        INSERT INTO room_seats (code, id, seat, key_hash, name, signed_in, avatar_url, brought, stake, state, connection, away_since, returned)
        VALUES (@Code, @Id, @Seat, @KeyHash, @Name, @SignedIn, @AvatarUrl, @Brought, @Stake, @State, @Connection, @AwaySince, @Returned)
        ON CONFLICT (code, id) DO UPDATE SET stake = excluded.stake, state = excluded.state, connection = excluded.connection,
            away_since = excluded.away_since, returned = excluded.returned
        """);

    /// <summary>
    /// The server seed and its commitment stay as first written, whatever a later write of the same
    /// round carries.
    /// </summary>
    private static readonly RoomStatement RoundUpsert = new("""
        INSERT INTO room_rounds (code, number, phase, server_seed, commitment, closes_at, faces, opened_at)
        VALUES (@Code, @Number, @Phase, @ServerSeed, @Commitment, @ClosesAt, @Faces, @OpenedAt)
        ON CONFLICT (code, number) DO UPDATE SET phase = excluded.phase, closes_at = excluded.closes_at, faces = excluded.faces, opened_at = excluded.opened_at
        """);

    /// <summary>
    /// The amount replaces the stored one rather than adding to it: 5 and then 8 on the same square
    /// leaves 8, not 13. A change must therefore carry the seat's total for the square.
    /// </summary>
    private static readonly RoomStatement BetUpsert = new("""
        INSERT INTO room_bets (code, round, seat_id, square, amount) VALUES (@Code, @Round, @SeatId, @Square, @Amount)
        ON CONFLICT (code, round, seat_id, square) DO UPDATE SET amount = excluded.amount
        """);

    // A seat's row is written at its commitment and again at its reveal.
    private static readonly RoomStatement SeedUpsert = new("""
        INSERT INTO room_seeds (code, round, seat, seed, commitment) VALUES (@Code, @Round, @Seat, @Seed, @Commitment)
        ON CONFLICT (code, round, seat) DO UPDATE SET seed = excluded.seed
        """);

    /// <summary>
    /// The first net written for a seat in a round stands; writing it again is neither an error nor
    /// counted by Verdict.
    /// </summary>
    private static readonly RoomStatement ResultInsert = new(
        "INSERT INTO room_results (code, round, seat, net) VALUES (@Code, @Round, @Seat, @Net) ON CONFLICT DO NOTHING");

    /// <summary>Through the outage's watch like every other call, so a store out of reach is told once and answered busy, at the tables too.</summary>
    public Task<RoomRecord?> RoomAsync(string code) => ReadAsync(async connection =>
    {
        // The six results must be read in the order RoomRead selects them, as nothing but position
        // tells them apart.
        using var read = await connection.QueryMultipleAsync(RoomRead, new { Code = code });
        var room = await read.ReadSingleOrDefaultAsync<RoomRow>();
        if (room is null)
            return null;
        var seats = (await read.ReadAsync<SeatRow>()).ToList();
        // Newest first, by the query's order, which the split below relies on.
        var rounds = (await read.ReadAsync<Round>()).ToList();
        var bets = (await read.ReadAsync<LaidBet>()).ToList();
        var seeds = (await read.ReadAsync<CommittedSeed>()).ToList();
        var results = (await read.ReadAsync<RoundResult>()).ToList();
        // With rounds 7, 6 and 5 read, 7 is the current one and 6 and 5 are the history. With
        // none, the round is null and the history empty.
        return new RoomRecord(room, seats, rounds.FirstOrDefault(), bets, seeds, results, [.. rounds.Skip(1)]);
    });

    /// <summary>
    /// Unlike WriteAsync, this adds only the outage's watch: waiting for the migration and opening
    /// the transaction are left to WriteRoomAsync.
    /// </summary>
    public Task<RoomCommit> CommitRoomAsync(RoomChange change) => ReachAsync(() => WriteRoomAsync(change));

    /// <summary>Each store writes a change its own way: <see cref="Writes"/> in one transaction, the verdict from <see cref="Verdict"/>.</summary>
    protected abstract Task<RoomCommit> WriteRoomAsync(RoomChange change);

    public Task<IntentRow?> IntentAsync(string scope, string intent) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<IntentRow>(
            $"SELECT {IntentColumns} FROM room_intents WHERE scope = @Scope AND intent = @Intent", new { Scope = scope, Intent = intent }));

    /// <summary>
    /// Seats that have already returned are found too, unlike in RoomAsync, which leaves them out.
    /// </summary>
    public Task<SeatRow?> SeatByKeyAsync(string keyHash) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<SeatRow>($"SELECT {SeatColumns} FROM room_seats WHERE key_hash = @KeyHash", new { KeyHash = keyHash }));

    /// <summary>
    /// With no player the comparison with NULL holds for no row, so ByPlayer is 0. The NOT ended
    /// condition matches that of the partial indexes on the openers, which lets the counts use
    /// them.
    /// </summary>
    public Task<OpenTables> OpenTablesAsync(string address, string? playerId) =>
        ReadAsync(c => c.QuerySingleAsync<OpenTables>("""
            SELECT (SELECT COUNT(*) FROM rooms WHERE opener_address = @Address AND NOT ended) AS ByAddress,
                (SELECT COUNT(*) FROM rooms WHERE opener_player = @Player AND NOT ended) AS ByPlayer
            """, new { Address = address, Player = playerId }));

    /// <summary>
    /// Runs as one transaction and returns the number of tables removed, without the rows deleted
    /// beside them.
    /// </summary>
    public Task<int> PruneRoomsAsync(long before) =>
        WriteAsync(async (c, t) =>
        {
            // Strictly before the limit: a table that ended exactly at it stays.
            const string Ended = "SELECT code FROM rooms WHERE ended AND ended_at < @Before";
            var parameters = new { Before = before };
            // The dependent rows go while their table's row still exists, since the subquery finds
            // the codes there. With rooms deleted first it would find none, and these rows would
            // be left behind.
            foreach (var table in new[] { "room_seats", "room_rounds", "room_bets", "room_seeds", "room_results", "room_intents" })
                await c.ExecuteAsync($"DELETE FROM {table} WHERE code IN ({Ended})", parameters, t);
            // Old answers go even where the table is still open. After that, the same scope and
            // intent insert as new.
            await c.ExecuteAsync("DELETE FROM room_intents WHERE at < @Before", parameters, t);
            // In the tables that remain, results of old rounds go, except the last round's, which
            // RoomAsync still reads. With rounds 1 to 5 all opened before the limit, those of 1 to
            // 4 are deleted. A round not yet opened has a NULL opened_at and is not matched.
            await c.ExecuteAsync("""
                DELETE FROM room_results WHERE EXISTS (
                    SELECT 1 FROM room_rounds r WHERE r.code = room_results.code AND r.number = room_results.round
                        AND r.opened_at < @Before AND r.number < (SELECT MAX(number) FROM room_rounds l WHERE l.code = r.code))
                """, parameters, t);
            return await c.ExecuteAsync("DELETE FROM rooms WHERE ended AND ended_at < @Before", parameters, t);
        });

    public Task<PlayerProfile?> ProfileAsync(string playerId) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<PlayerProfile>(
            "SELECT display_name AS DisplayName, account_id AS AccountId FROM players WHERE id = @Id", new { Id = playerId }));

    /// <summary>
    /// The statements of a change in the order they run: the guard, each intention's answer, then
    /// the rows, the round's under the room's code. Each store sends them its own way and reads the
    /// verdict from what the guard and the answers changed.
    /// </summary>
    internal static List<RoomWrite> Writes(RoomChange change)
    {
        var room = change.Room;
        var code = room.Code;
        // The 2 leaves room for the guard and the optional round. With a ReadVersion of 7, the
        // guard updates the row only while it is still at version 7; with none, the table is new
        // and the guard is the insert.
        var writes = new List<RoomWrite>(2 + change.Intents.Count + change.Seats.Count + change.Bets.Count + change.Seeds.Count + change.Results.Count)
        {
            change.ReadVersion is { } readVersion
                ? new(RoomUpdate, [new("Code", room.Code), new("Version", room.Version), new("NextSeat", room.NextSeat), new("Closing", room.Closing),
                    new("Ended", room.Ended), new("EndedAt", room.EndedAt), new("ReadVersion", readVersion)])
                : new(RoomInsert, [new("Code", room.Code), new("Game", room.Game), new("SquareLimit", room.SquareLimit), new("Version", room.Version),
                    new("NextSeat", room.NextSeat), new("Closing", room.Closing), new("Ended", room.Ended), new("CreatedAt", room.CreatedAt),
                    new("EndedAt", room.EndedAt), new("OpenerAddress", room.OpenerAddress), new("OpenerPlayer", room.OpenerPlayer)]),
        };
        // The answers must directly follow the guard, as Verdict looks for them at positions 1 to
        // Intents.Count.
        foreach (var i in change.Intents)
        {
            writes.Add(new(IntentInsert, [new("Scope", i.Scope), new("Intent", i.Intent), new("Code", i.Code), new("Ok", i.Ok), new("Error", i.Error),
                new("Seat", i.Seat), new("SeatId", i.SeatId), new("Returned", i.Returned), new("At", i.At)]));
        }
        foreach (var s in change.Seats)
        {
            // The parameter names must match the statement's @ names, since they are plain strings
            // the compiler cannot check.
            writes.Add(new(SeatUpsert, [new("Code", s.Code), new("Id", s.Id), new("Seat", s.Seat), new("KeyHash", s.KeyHash), new("Name", s.Name),
                new("SignedIn", s.SignedIn), new("AvatarUrl", s.AvatarUrl), new("Brought", s.Brought), new("Stake", s.Stake), new("State", (int)s.State),
                new("Connection", s.Connection), new("AwaySince", s.AwaySince), new("Returned", s.Returned)]));
        }
        // A change that does not touch the round leaves it null, and no round row is written.
        if (change.Round is { } r)
        {
            writes.Add(new(RoundUpsert, [new("Code", code), new("Number", r.Number), new("Phase", r.Phase), new("ServerSeed", r.ServerSeed),
                new("Commitment", r.Commitment), new("ClosesAt", r.ClosesAt), new("Faces", r.Faces), new("OpenedAt", r.OpenedAt)]));
        }
        foreach (var b in change.Bets)
            writes.Add(new(BetUpsert, [new("Code", code), new("Round", b.Round), new("SeatId", b.SeatId), new("Square", b.Square), new("Amount", b.Amount)]));
        // At the reveal the commitment is sent again, but SeedUpsert updates only the seed, so the
        // one first stored stands.
        foreach (var s in change.Seeds)
            writes.Add(new(SeedUpsert, [new("Code", code), new("Round", s.Round), new("Seat", s.Seat), new("Seed", s.Seed), new("Commitment", s.Commitment)]));
        foreach (var r2 in change.Results)
            writes.Add(new(ResultInsert, [new("Code", code), new("Round", r2.Round), new("Seat", r2.Seat), new("Net", r2.Net)]));
        return writes;
    }

    /// <summary>What a change came to, from the rows its guard (the first write) and its answers (the next ones) changed.</summary>
    internal static RoomCommit Verdict(RoomChange change, Func<int, int> changedBy)
    {
        // The guard is judged before the answers, so a change that is both stale and repeated
        // comes out as Stale. No row changed means the code was taken for a new table, or that no
        // row stood at the version read.
        if (changedBy(0) == 0)
            return change.ReadVersion is null ? RoomCommit.CodeTaken : RoomCommit.Stale;
        for (var i = 1; i <= change.Intents.Count; i++)
        {
            // One answer already stored makes the whole change Repeated, even if its other
            // intentions are new.
            if (changedBy(i) == 0)
                return RoomCommit.Repeated;
        }
        // The counts of the later writes are not looked at: a result that was already there does
        // not alter the verdict.
        return RoomCommit.Committed;
    }
}

/// <summary>A statement of a table's change; its parameters are given by name at each write.</summary>
internal sealed record RoomStatement(string Sql);

/// <summary>A value for the parameter <c>@Name</c> of a statement.</summary>
internal readonly record struct RoomParameter(string Name, object? Value);

/// <summary>
/// Its index in the list from Writes is what Verdict asks about, so a store has to keep the
/// changed-row counts in that same order.
/// </summary>
internal readonly record struct RoomWrite(RoomStatement Statement, RoomParameter[] Parameters);
