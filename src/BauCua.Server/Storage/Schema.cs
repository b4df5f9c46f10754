namespace BauCua.Server;

/// <summary>
/// The schema, as the steps that build it in order; a store at step N has run the first N. A step
/// once shipped is never edited: a change is a new step at the end, an expansion first and, for
/// what it replaces, a contraction a release later (see <see cref="SchemaStep"/>).
/// </summary>
internal static class Schema
{
    private const string DrawCounts = """
        CREATE TABLE draw_counts (
            day TEXT NOT NULL,
            shard INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (day, shard)
        );
        INSERT INTO draw_counts (day, shard, players) SELECT day, 0, players FROM draw_days;
        """;

    public static readonly IReadOnlyList<SchemaStep> Steps =
    [
        SchemaStep.Expand("""
            CREATE TABLE accounts (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE access_tokens (
                selector TEXT PRIMARY KEY,
                verifier TEXT NOT NULL,
                owner_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX ix_access_tokens_expiry ON access_tokens (expires_at);
            CREATE TABLE session_tickets (
                selector TEXT PRIMARY KEY,
                verifier TEXT NOT NULL,
                owner_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            );
            CREATE INDEX ix_session_tickets_expiry ON session_tickets (expires_at);
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                account_id TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                avatar_url TEXT NOT NULL,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE statistics (
                player_id TEXT NOT NULL,
                statistic TEXT NOT NULL,
                value INTEGER NOT NULL,
                reached_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, statistic)
            );
            CREATE INDEX ix_statistics_rank ON statistics (statistic, value DESC, reached_at, player_id);
            CREATE TABLE draw_days (
                day TEXT PRIMARY KEY,
                lucky_num INTEGER NOT NULL,
                winner TEXT,
                players INTEGER NOT NULL
            );
            CREATE TABLE draw_records (
                day TEXT NOT NULL,
                device TEXT NOT NULL,
                my_num INTEGER NOT NULL,
                retries INTEGER NOT NULL,
                dealt_at BIGINT NOT NULL,
                PRIMARY KEY (day, device)
            );
            """),
        // The day's player count in shards: each new device adds to one picked at random, so devices
        // dealt at the same moment seldom wait for each other's row. draw_days.players stays for the
        // servers of one step, which still count there, with a default so that this server's rows
        // can leave it out; the release after this one removes it.
        SchemaStep.Expand(
            DrawCounts + """
                CREATE TABLE draw_days_next (
                    day TEXT PRIMARY KEY,
                    lucky_num INTEGER NOT NULL,
                    winner TEXT,
                    players INTEGER NOT NULL DEFAULT 0
                );
                INSERT INTO draw_days_next (day, lucky_num, winner, players) SELECT day, lucky_num, winner, players FROM draw_days;
                DROP TABLE draw_days;
                ALTER TABLE draw_days_next RENAME TO draw_days;
                """,
            DrawCounts + "ALTER TABLE draw_days ALTER COLUMN players SET DEFAULT 0;"),
        // A logout ends every session ticket of the player.
        SchemaStep.Expand("CREATE INDEX ix_session_tickets_owner ON session_tickets (owner_id)"),
        // How many devices each client address was dealt a first number for, a day.
        SchemaStep.Expand("""
            CREATE TABLE draw_addresses (
                day TEXT NOT NULL,
                address TEXT NOT NULL,
                dealt INTEGER NOT NULL,
                PRIMARY KEY (day, address)
            )
            """),
        // The friends' tables: new tables only, which a server of the step before never reads.
        SchemaStep.Expand(RoomSchema.Tables),
        // A round sealed before its bets: each seat's seed commitment, the seed blank until revealed.
        SchemaStep.Expand("ALTER TABLE room_seeds ADD COLUMN commitment TEXT NOT NULL DEFAULT ''"),
        // Who opened each table, for the caps on tables open per address and per account (tables
        // opened by a server of the step before are counted for nobody); and what pruning the
        // ended tables and the old answers looks for.
        SchemaStep.Expand(RoomSchema.OpenersAndPruning),
        // The server runs alive, so that a seat held by a connection of a run that died counts as away.
        SchemaStep.Expand(RoomSchema.Runs),
        // Each account's look by the full confusables table, so that a new name drawn like an account
        // keyed the older ways is found as that account. Not unique: old accounts may share a look,
        // and each keeps its own name. Blank until the server fills it (SqlHouseStore.FillLookKeysAsync).
        SchemaStep.Expand("ALTER TABLE accounts ADD COLUMN look_key TEXT; CREATE INDEX ix_accounts_look_key ON accounts (look_key)"),
    ];
}
