namespace BauCua.Server;

/// <summary>
/// Everything the operator sets: appsettings.json beside the server, then BAUCUASERVER_ environment
/// variables ("__" between section and key; a prefix apart from the game's BAUCUA_, so neither
/// takes the other's settings for its own). <see cref="Problems"/> names every value out of range.
/// </summary>
public sealed partial class HouseServerOptions
{
    public ServerSection Server { get; set; } = new();

    public StorageSection Storage { get; set; } = new();

    public PromotionsSection Promotions { get; set; } = new();

    public LuckyDrawSection LuckyDraw { get; set; } = new();

    public SocialSection Social { get; set; } = new();

    public BackendSection Backend { get; set; } = new();

    public LimitsSection Limits { get; set; } = new();

    public RoomsSection Rooms { get; set; } = new();

    public sealed class ServerSection
    {
        /// <summary>
        /// The address clients know the server by ("https://house.example.com"), for the addresses it
        /// hands out; empty for the balancer's forwarded host, or else the address it listens on.
        /// </summary>
        public string PublicUrl { get; set; } = "";
    }

    public sealed class StorageSection
    {
        /// <summary>Where the SQLite file, the feed and the pictures live; empty for $XDG_DATA_HOME/baucua-server.</summary>
        public string DataFolder { get; set; } = "";

        /// <summary>A PostgreSQL connection string; empty to keep everything in SQLite in the data folder.</summary>
        public string Postgres { get; set; } = "";

        public bool UsesPostgres => Postgres.Length > 0;

        /// <summary>
        /// The most PostgreSQL connections this instance opens at once (over the connection string's
        /// own figure). Every instance's together must stay under the server's max_connections.
        /// </summary>
        public int PostgresPoolSize { get; set; } = 20;

        /// <summary>The Retry-After of the 503 answered while the store is out of reach.</summary>
        public int OutageRetryAfterSeconds { get; set; } = 5;

        /// <summary>
        /// False: the store is opened and migrated before the server listens, so a store it cannot use
        /// stops it at once. True: the first request that needs the store does it, and a server whose
        /// clients seldom need it (the one inside the game) never loads the database code otherwise.
        /// </summary>
        public bool OpenOnFirstUse { get; set; }
    }

    public sealed class PromotionsSection
    {
        /// <summary>The feed file the operator edits; empty for promotions/promo.txt in the data folder.</summary>
        public string FeedPath { get; set; } = "";

        /// <summary>The folder of the pictures served under /promotions/img/; empty for promotions/img in the data folder.</summary>
        public string PicturesFolder { get; set; } = "";
    }

    public sealed class LuckyDrawSection
    {
        /// <summary>The time zone whose days the draw follows, as an IANA id; empty for the machine's own.</summary>
        public string TimeZone { get; set; } = "";

        public int LowestNumber { get; set; }

        public int HighestNumber { get; set; } = 99;

        /// <summary>How many new draws a device may ask for per day after its first.</summary>
        public int RetriesPerDay { get; set; } = 3;

        /// <summary>How many devices one client address may be dealt a first number for, a day.</summary>
        public int FirstDrawsPerAddress { get; set; } = 4;

        public string Reward { get; set; } = "100.000 vàng";
    }

    public sealed class SocialSection
    {
        public int TokenLifetimeDays { get; set; } = 30;

        public int PasswordIterations { get; set; } = 100_000;

        /// <summary>How many bytes of painted avatars are kept, so a crowd of viewers costs one painting each.</summary>
        public int PictureCacheBytes { get; set; } = 4 * 1024 * 1024;
    }

    public sealed class BackendSection
    {
        private static readonly string[] DefaultStatistics = ["top_money"];

        public int TicketLifetimeHours { get; set; } = 24;

        /// <summary>
        /// How long an instance takes a session ticket it checked in the store for good before it
        /// reads it there again: a logout, or a ticket revoked or expired in the store, stops working
        /// on every instance within this time.
        /// </summary>
        public int TicketRecheckSeconds { get; set; } = 5;

        /// <summary>About how many session tickets an instance remembers between checks.</summary>
        public int RememberedTickets { get; set; } = 100_000;

        public int LeaderboardDefaultMax { get; set; } = 100;

        public int LeaderboardMaxCap { get; set; } = 100;

        /// <summary>The deepest position a page may start at: no client makes the server read further down.</summary>
        public int LeaderboardMaxStart { get; set; } = 900;

        /// <summary>
        /// The statistics the game writes and ranks by (none given: "top_money"); any other is
        /// refused, so no client fills the store with its own. Empty by default, for a list read
        /// from the settings is added to the one a class starts with.
        /// </summary>
        public string[] Statistics { get; set; } = [];

        public IReadOnlyList<string> KeptStatistics => Statistics.Length > 0 ? Statistics : DefaultStatistics;

        /// <summary>How long a leaderboard page read by this instance may be served again without a query.</summary>
        public int LeaderboardCacheMilliseconds { get; set; } = 1000;
    }

    public sealed class LimitsSection
    {
        public int MaxBodyBytes { get; set; } = 16 * 1024;

        /// <summary>Logins (sign-in and backend) one client address may make per minute.</summary>
        public int LoginsPerMinute { get; set; } = 30;

        /// <summary>New draws one client address, and one device id, may ask for per minute.</summary>
        public int RetriesPerMinute { get; set; } = 10;

        /// <summary>Avatar pictures one client address may fetch per minute (a leaderboard shows up to 100).</summary>
        public int PicturesPerMinute { get; set; } = 1200;

        /// <summary>Statistics posts one player may make per minute, from all its devices together.</summary>
        public int StatisticsWritesPerMinute { get; set; } = 60;

        /// <summary>Connections to the friends' tables' hub (each a request or two) one client address may open per minute.</summary>
        public int TableConnectionsPerMinute { get; set; } = 60;

        /// <summary>How many clients each limit counts apart at once; past that, the others share one count.</summary>
        public int TrackedClients { get; set; } = 100_000;

        /// <summary>
        /// Addresses of the load balancers in front of this server. Only from these is X-Forwarded-For
        /// (and -Proto, -Host) believed, so the limits count the real client and the feed's picture
        /// addresses name the balancer's host; from anyone else those headers are ignored.
        /// </summary>
        public string[] TrustedProxies { get; set; } = [];
    }

    public IEnumerable<string> Problems()
    {
        (bool Holds, string Rule)[] rules =
        [
            (LuckyDraw.LowestNumber <= LuckyDraw.HighestNumber, "LuckyDraw:LowestNumber <= LuckyDraw:HighestNumber"),
            (LuckyDraw.HighestNumber < int.MaxValue, "LuckyDraw:HighestNumber < 2147483647"),
            (LuckyDraw.RetriesPerDay >= 0, "LuckyDraw:RetriesPerDay >= 0"),
            (LuckyDraw.FirstDrawsPerAddress >= 1, "LuckyDraw:FirstDrawsPerAddress >= 1"),
            (TimeZoneFound(), $"LuckyDraw:TimeZone '{LuckyDraw.TimeZone}' names a known time zone"),
            (Server.PublicUrl.Length == 0 || (Uri.TryCreate(Server.PublicUrl, UriKind.Absolute, out var url) && url.Scheme is "http" or "https" && url.PathAndQuery == "/"), "Server:PublicUrl is empty or an http(s) address with no path"),
            (Storage.PostgresPoolSize is >= 1 and <= 1000, "Storage:PostgresPoolSize in 1..1000"),
            (Storage.OutageRetryAfterSeconds is >= 1 and <= 3600, "Storage:OutageRetryAfterSeconds in 1..3600"),
            (Social.TokenLifetimeDays is >= 1 and <= 3650, "Social:TokenLifetimeDays in 1..3650"),
            (Social.PasswordIterations is >= 10_000 and <= 10_000_000, "Social:PasswordIterations in 10000..10000000"),
            (Social.PictureCacheBytes is >= 0 and <= 1024 * 1024 * 1024, "Social:PictureCacheBytes in 0..1073741824"),
            (Backend.TicketLifetimeHours is >= 1 and <= 8760, "Backend:TicketLifetimeHours in 1..8760"),
            (Backend.TicketRecheckSeconds is >= 0 and <= 3600, "Backend:TicketRecheckSeconds in 0..3600"),
            (Backend.RememberedTickets is >= 1 and <= 10_000_000, "Backend:RememberedTickets in 1..10000000"),
            (Backend.LeaderboardMaxCap is >= 1 and <= 1000, "Backend:LeaderboardMaxCap in 1..1000"),
            (Backend.LeaderboardDefaultMax >= 1 && Backend.LeaderboardDefaultMax <= Backend.LeaderboardMaxCap, "Backend:LeaderboardDefaultMax in 1..LeaderboardMaxCap"),
            (Backend.Statistics.Length <= BackendEndpoints.MaxStatisticsPerWrite && Backend.Statistics.All(TextRules.IsStatisticName), "Backend:Statistics are at most 32 names of A-Z a-z 0-9 _ - ."),
            (Backend.LeaderboardMaxStart is >= 0 and <= 100_000, "Backend:LeaderboardMaxStart in 0..100000"),
            (Backend.LeaderboardCacheMilliseconds is >= 0 and <= 60_000, "Backend:LeaderboardCacheMilliseconds in 0..60000"),
            (Limits.MaxBodyBytes is >= 1024 and <= 1024 * 1024, "Limits:MaxBodyBytes in 1024..1048576"),
            (Limits.LoginsPerMinute >= 1, "Limits:LoginsPerMinute >= 1"),
            (Limits.RetriesPerMinute >= 1, "Limits:RetriesPerMinute >= 1"),
            (Limits.PicturesPerMinute >= 1, "Limits:PicturesPerMinute >= 1"),
            (Limits.StatisticsWritesPerMinute >= 1, "Limits:StatisticsWritesPerMinute >= 1"),
            (Limits.TableConnectionsPerMinute >= 1, "Limits:TableConnectionsPerMinute >= 1"),
            (Limits.TrackedClients is >= 1 and <= 10_000_000, "Limits:TrackedClients in 1..10000000"),
            (Limits.TrustedProxies.All(p => System.Net.IPAddress.TryParse(p, out _)), "Limits:TrustedProxies are IP addresses"),
        ];
        return rules.Where(r => !r.Holds).Select(r => r.Rule).Concat(Rooms.Problems());
    }

    public TimeZoneInfo DrawTimeZone(TimeProvider clock) =>
        LuckyDraw.TimeZone.Length == 0 ? clock.LocalTimeZone : TimeZoneInfo.FindSystemTimeZoneById(LuckyDraw.TimeZone);

    private bool TimeZoneFound() =>
        LuckyDraw.TimeZone.Length == 0 || TimeZoneInfo.TryFindSystemTimeZoneById(LuckyDraw.TimeZone, out _);
}
