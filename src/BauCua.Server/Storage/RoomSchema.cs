namespace BauCua.Server;

/// <summary>
/// The friends' tables' rows. Every change of a table writes its row first, guarded by the version
/// it was read at, so two instances never both apply a change to the same state (a round is
/// settled once). Seat keys are kept only as hashes, and the ids of the intentions that sat a
/// player down too, since a seat's key is derived from that id.
/// </summary>
internal static class RoomSchema
{
    /// <summary>Each run of a server instance and when it last said it was alive.</summary>
    public const string Runs = "CREATE TABLE room_runs (run TEXT PRIMARY KEY, instance TEXT NOT NULL, beat_at BIGINT NOT NULL)";

    public const string Tables = """
        CREATE TABLE rooms (
            code TEXT PRIMARY KEY,
            game TEXT NOT NULL,
            square_limit INTEGER NOT NULL,
            version BIGINT NOT NULL,
            next_seat INTEGER NOT NULL,
            closing BOOLEAN NOT NULL,
            ended BOOLEAN NOT NULL,
            created_at BIGINT NOT NULL,
            ended_at BIGINT
        );
        CREATE TABLE room_seats (
            code TEXT NOT NULL,
            id INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            key_hash TEXT NOT NULL UNIQUE,
            name TEXT NOT NULL,
            signed_in BOOLEAN NOT NULL,
            avatar_url TEXT,
            brought INTEGER NOT NULL,
            stake INTEGER NOT NULL,
            state INTEGER NOT NULL,
            connection TEXT,
            away_since BIGINT,
            returned INTEGER,
            PRIMARY KEY (code, id)
        );
        CREATE TABLE room_rounds (
            code TEXT NOT NULL,
            number INTEGER NOT NULL,
            phase TEXT NOT NULL,
            server_seed TEXT NOT NULL,
            commitment TEXT NOT NULL,
            closes_at BIGINT NOT NULL,
            faces TEXT,
            opened_at BIGINT,
            PRIMARY KEY (code, number)
        );
        CREATE TABLE room_bets (
            code TEXT NOT NULL,
            round INTEGER NOT NULL,
            seat_id INTEGER NOT NULL,
            square INTEGER NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (code, round, seat_id, square)
        );
        CREATE TABLE room_seeds (
            code TEXT NOT NULL,
            round INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            seed TEXT NOT NULL,
            PRIMARY KEY (code, round, seat)
        );
        CREATE TABLE room_results (
            code TEXT NOT NULL,
            round INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            net INTEGER NOT NULL,
            PRIMARY KEY (code, round, seat)
        );
        CREATE TABLE room_intents (
            scope TEXT NOT NULL,
            intent TEXT NOT NULL,
            code TEXT NOT NULL,
            ok BOOLEAN NOT NULL,
            error TEXT,
            seat INTEGER,
            seat_id INTEGER,
            returned INTEGER NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (scope, intent)
        );
        """;

    public const string OpenersAndPruning = """
        ALTER TABLE rooms ADD COLUMN opener_address TEXT;
        ALTER TABLE rooms ADD COLUMN opener_player TEXT;
        CREATE INDEX ix_rooms_open_by_address ON rooms (opener_address) WHERE NOT ended;
        CREATE INDEX ix_rooms_open_by_player ON rooms (opener_player) WHERE NOT ended;
        CREATE INDEX ix_rooms_ended ON rooms (ended_at) WHERE ended;
        CREATE INDEX ix_room_intents_at ON room_intents (at);
        CREATE INDEX ix_room_intents_code ON room_intents (code);
        """;
}
