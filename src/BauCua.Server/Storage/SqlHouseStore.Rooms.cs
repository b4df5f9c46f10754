using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Dapper;

namespace BauCua.Server;

internal abstract partial class SqlHouseStore
{
    private const string RoomColumns = """
        code AS Code, game AS Game, square_limit AS SquareLimit, version AS Version, next_seat AS NextSeat,
        closing AS Closing, ended AS Ended, created_at AS CreatedAt, ended_at AS EndedAt
        """;

    private const string SeatColumns = """
        code AS Code, id AS Id, seat AS Seat, key_hash AS KeyHash, name AS Name, signed_in AS SignedIn,
        avatar_url AS AvatarUrl, brought AS Brought, stake AS Stake, state AS State, connection AS Connection,
        away_since AS AwaySince, returned AS Returned
        """;

    private const string RoundColumns = """
        code AS Code, number AS Number, phase AS Phase, server_seed AS ServerSeed, commitment AS Commitment,
        closes_at AS ClosesAt, faces AS Faces, opened_at AS OpenedAt
        """;

    private const string IntentColumns = """
        scope AS Scope, intent AS Intent, code AS Code, ok AS Ok, error AS Error, seat AS Seat, seat_id AS SeatId,
        returned AS Returned, at AS At
        """;

    private const string LastRound = "(SELECT MAX(number) FROM room_rounds WHERE code = @Code)";

    /// <summary>The last round and the twenty before it, whose faces the table's history shows.</summary>
    private static readonly string RoomRead = $"""
        SELECT {RoomColumns} FROM rooms WHERE code = @Code;
        SELECT {SeatColumns} FROM room_seats WHERE code = @Code AND returned IS NULL;
        SELECT {RoundColumns} FROM room_rounds WHERE code = @Code ORDER BY number DESC LIMIT {Contracts.RoomSnapshot.MaxRecent + 1};
        SELECT code AS Code, round AS Round, seat_id AS SeatId, square AS Square, amount AS Amount FROM room_bets WHERE code = @Code AND round = {LastRound};
        SELECT code AS Code, round AS Round, seat AS Seat, seed AS Seed FROM room_seeds WHERE code = @Code AND round = {LastRound};
        SELECT code AS Code, round AS Round, seat AS Seat, net AS Net FROM room_results WHERE code = @Code AND round = {LastRound};
        """;

    private const string RoomInsert = """
        INSERT INTO rooms (code, game, square_limit, version, next_seat, closing, ended, created_at, ended_at)
        VALUES (@Code, @Game, @SquareLimit, @Version, @NextSeat, @Closing, @Ended, @CreatedAt, @EndedAt)
        ON CONFLICT (code) DO NOTHING
        """;

    /// <summary>The guard: the row changes only from the version the change was worked out from, and holds its lock until the commit.</summary>
    private const string RoomUpdate = """
        UPDATE rooms SET version = @Version, next_seat = @NextSeat, closing = @Closing, ended = @Ended, ended_at = @EndedAt
        WHERE code = @Code AND version = @ReadVersion
        """;

    private const string IntentInsert = """
        INSERT INTO room_intents (scope, intent, code, ok, error, seat, seat_id, returned, at)
        VALUES (@Scope, @Intent, @Code, @Ok, @Error, @Seat, @SeatId, @Returned, @At)
        ON CONFLICT (scope, intent) DO NOTHING
        """;

    private const string SeatUpsert = """
        INSERT INTO room_seats (code, id, seat, key_hash, name, signed_in, avatar_url, brought, stake, state, connection, away_since, returned)
        VALUES (@Code, @Id, @Seat, @KeyHash, @Name, @SignedIn, @AvatarUrl, @Brought, @Stake, @State, @Connection, @AwaySince, @Returned)
        ON CONFLICT (code, id) DO UPDATE SET stake = excluded.stake, state = excluded.state, connection = excluded.connection,
            away_since = excluded.away_since, returned = excluded.returned
        """;

    private const string RoundUpsert = """
        INSERT INTO room_rounds (code, number, phase, server_seed, commitment, closes_at, faces, opened_at)
        VALUES (@Code, @Number, @Phase, @ServerSeed, @Commitment, @ClosesAt, @Faces, @OpenedAt)
        ON CONFLICT (code, number) DO UPDATE SET phase = excluded.phase, faces = excluded.faces, opened_at = excluded.opened_at
        """;

    private const string BetUpsert = """
        INSERT INTO room_bets (code, round, seat_id, square, amount) VALUES (@Code, @Round, @SeatId, @Square, @Amount)
        ON CONFLICT (code, round, seat_id, square) DO UPDATE SET amount = excluded.amount
        """;

    private const string SeedInsert = "INSERT INTO room_seeds (code, round, seat, seed) VALUES (@Code, @Round, @Seat, @Seed)";

    private const string ResultInsert = "INSERT INTO room_results (code, round, seat, net) VALUES (@Code, @Round, @Seat, @Net)";

    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> RowProperties = new();

    public async Task<RoomRecord?> RoomAsync(string code)
    {
        await MigrateAsync(CancellationToken.None);
        await using var connection = await OpenAsync();
        using var read = await connection.QueryMultipleAsync(RoomRead, new { Code = code });
        var room = await read.ReadSingleOrDefaultAsync<RoomRow>();
        if (room is null)
            return null;
        var seats = (await read.ReadAsync<SeatRow>()).ToList();
        var rounds = (await read.ReadAsync<RoundRow>()).ToList();
        var bets = (await read.ReadAsync<BetRow>()).ToList();
        var seeds = (await read.ReadAsync<SeedRow>()).ToList();
        var results = (await read.ReadAsync<ResultRow>()).ToList();
        return new RoomRecord(room, seats, rounds.FirstOrDefault(), bets, seeds, results, [.. rounds.Skip(1)]);
    }

    public async Task<RoomCommit> CommitRoomAsync(RoomChange change)
    {
        await MigrateAsync(CancellationToken.None);
        using var turn = await WriteTurnAsync();
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        var room = change.Room;
        var guarded = change.ReadVersion is { } readVersion
            ? await connection.ExecuteAsync(RoomUpdate, new { room.Code, room.Version, room.NextSeat, room.Closing, room.Ended, room.EndedAt, ReadVersion = readVersion }, transaction)
            : await connection.ExecuteAsync(RoomInsert, room, transaction);
        if (guarded == 0)
        {
            await transaction.RollbackAsync();
            return change.ReadVersion is null ? RoomCommit.CodeTaken : RoomCommit.Stale;
        }
        if (change.Intent is { } intent && await connection.ExecuteAsync(IntentInsert, intent, transaction) == 0)
        {
            await transaction.RollbackAsync();
            return RoomCommit.Repeated;
        }
        if (Batch(change) is var (sql, parameters) && sql.Length > 0)
            await connection.ExecuteAsync(sql, parameters, transaction);
        await transaction.CommitAsync();
        return RoomCommit.Committed;
    }

    public Task<IntentRow?> IntentAsync(string scope, string intent) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<IntentRow>(
            $"SELECT {IntentColumns} FROM room_intents WHERE scope = @Scope AND intent = @Intent", new { Scope = scope, Intent = intent }));

    public Task<SeatRow?> SeatByKeyAsync(string keyHash) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<SeatRow>($"SELECT {SeatColumns} FROM room_seats WHERE key_hash = @KeyHash", new { KeyHash = keyHash }));

    public Task<PlayerProfile?> ProfileAsync(string playerId) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<PlayerProfile>(
            "SELECT display_name AS DisplayName, account_id AS AccountId FROM players WHERE id = @Id", new { Id = playerId }));

    /// <summary>Every changed row of the change in one command, so the store is asked once for all of them.</summary>
    private static (string Sql, DynamicParameters Parameters) Batch(RoomChange change)
    {
        var sql = new StringBuilder();
        var parameters = new DynamicParameters();
        var next = 0;
        void Add<T>(string statement, IEnumerable<T> rows)
            where T : notnull
        {
            foreach (var row in rows)
            {
                var prefix = $"r{next++}_";
                sql.Append(statement.Replace("@", "@" + prefix, StringComparison.Ordinal)).Append(";\n");
                foreach (var property in RowProperties.GetOrAdd(typeof(T), type => type.GetProperties()))
                {
                    var value = property.GetValue(row);
                    parameters.Add(prefix + property.Name, value is Enum ? Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) : value);
                }
            }
        }

        Add(SeatUpsert, change.Seats);
        Add(RoundUpsert, change.Round is null ? [] : new[] { change.Round });
        Add(BetUpsert, change.Bets);
        Add(SeedInsert, change.Seeds);
        Add(ResultInsert, change.Results);
        return (sql.ToString(), parameters);
    }
}
