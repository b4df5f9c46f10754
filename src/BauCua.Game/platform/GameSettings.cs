namespace BauCua.Game;

/// <summary>
/// Everything that is configured rather than coded. The desktop fills it from settings.json and
/// BAUCUA_ environment overrides; the initial values here are the same as in that file, so a
/// missing or broken file still gives a game that runs.
/// </summary>
public sealed class GameSettings
{
    public GameSection Game { get; set; } = new();

    public EngineSection Engine { get; set; } = new();

    public WindowSection Window { get; set; } = new();

    public AdsSection Ads { get; set; } = new();

    public StoreSection Store { get; set; } = new();

    public FanPageSection FanPage { get; set; } = new();

    public ServerSection Server { get; set; } = new();

    public SocialSection Social { get; set; } = new();

    public PromotionSection Promotion { get; set; } = new();

    public LeaderboardSection Leaderboard { get; set; } = new();

    public PicturesSection Pictures { get; set; } = new();

    public LuckyDrawSection LuckyDraw { get; set; } = new();

    public TablesSection Tables { get; set; } = new();

    public ScreensSection Screens { get; set; } = new();

    public SoundSection Sound { get; set; } = new();

    public HttpSection Http { get; set; } = new();

    public RoomsSection Rooms { get; set; } = new();

    public NearbySection Nearby { get; set; } = new();

    public SystemSection System { get; set; } = new();

    public FilesSection Files { get; set; } = new();

    public LogSection Log { get; set; } = new();

    public sealed class GameSection
    {
        public string Title { get; set; } = "Bầu Cua Xóc Đĩa";

        /// <summary>The name of the per-user data folder, inside the system's place for application data.</summary>
        public string DataFolderName { get; set; } = "baucua-xocdia";

        /// <summary>Who makes the game, as the installers, the Debian package and the Windows version resource name it.</summary>
        public string Maker { get; set; } = "Example Games";

        /// <summary>Where the maker is written to, as the Debian package names its maintainer.</summary>
        public string MakerEmail { get; set; } = "games@example.com";

        /// <summary>The macOS app bundle's identifier, apart from the store's package id, which names the product in a store.</summary>
        public string MacBundleId { get; set; } = "com.example.baucua-xocdia";
    }

    public sealed class EngineSection
    {
        public float FixedStep { get; set; } = 0.02f;

        public float MaxFrameTime { get; set; } = 0.25f;

        /// <summary>Null for a different game every run.</summary>
        public int? RandomSeed { get; set; }

        public int FramesPerSecond { get; set; } = 60;
    }

    public sealed class WindowSection
    {
        public int Width { get; set; } = 1280;

        public int Height { get; set; } = 720;

        /// <summary>Empty to use a font found on the system.</summary>
        public string FontPath { get; set; } = "";
    }

    public sealed class AdsSection
    {
        public string AppId { get; set; } = "ca-app-pub-0000000000000000~0000000000";

        public string BannerUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000001";

        public string InterstitialUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000002";

        public string RewardedVideoUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000003";

        /// <summary>The game's id at the second ad service, the one that serves videos.</summary>
        public string VideoGameId { get; set; } = "0000000";

        // How the desktop stand-in for the ad networks behaves.
        public float InterstitialLoadSeconds { get; set; } = 2f;

        public float InterstitialFillRate { get; set; } = 1f;

        public float VideoReadySeconds { get; set; } = 1.5f;

        public float VideoSeconds { get; set; } = 5f;

        public float VideoFailRate { get; set; }
    }

    public sealed class StoreSection
    {
        public string PackageId { get; set; } = "com.example.baucua";

        public string AppleSubscriptionId { get; set; } = "com.example.baucua.vip";

        public string GooglePlaySubscriptionId { get; set; } = "baucua_vip";

        /// <summary>Makes the desktop stand-in store fail to start, to try the game's handling of that.</summary>
        public bool InitializationFails { get; set; }

        /// <summary>Product id to the price text shown for it.</summary>
        public Dictionary<string, string> Prices { get; set; } = new()
        {
            ["gold5k"] = "22.000 ₫",
            ["gold10k"] = "44.000 ₫",
            ["gold20k"] = "89.000 ₫",
            ["gold50k"] = "219.000 ₫",
            ["gold100k"] = "429.000 ₫",
        };
    }

    public sealed class FanPageSection
    {
        public string PageId { get; set; } = "000000000000000";

        public string WebUrl { get; set; } = "https://www.example.com/baucua-fanpage";
    }

    public sealed class ServerSection
    {
        /// <summary>
        /// The house server (the maker's web server, the social sign-in and the game backend), such as
        /// "http://127.0.0.1:5080". Empty to start one inside the game; the desktop then fills this in
        /// with the embedded server's address before the game boots.
        /// </summary>
        public string Url { get; set; } = "";
    }

    public sealed class SocialSection
    {
        public string FacebookAppId { get; set; } = "000000000000000";

        /// <summary>The graph API's base URL, ending with "/"; empty for the house server's "/social/".</summary>
        public string GraphEndpoint { get; set; } = "";

        public string BackendTitleId { get; set; } = "0000";

        /// <summary>A backend login with a longer player id is refused: the id is kept in the preferences.</summary>
        public int MaxPlayerIdLength { get; set; } = 128;

        /// <summary>Names from the server (the leaderboard's, the player's own) are cut to this many letters before they are shown.</summary>
        public int MaxNameLength { get; set; } = 40;
    }

    public sealed class PromotionSection
    {
        /// <summary>Empty for the house server's "/promotions/promo.txt".</summary>
        public string FeedUrl { get; set; } = "";

        /// <summary>A larger feed is refused and the previous one stays, so the preferences it is kept in never fill up.</summary>
        public int MaxFeedBytes { get; set; } = 256 * 1024;
    }

    public sealed class LeaderboardSection
    {
        /// <summary>The panel shows the best this many players; a longer list is cut there.</summary>
        public int MaxRows { get; set; } = 100;

        /// <summary>Rows built a frame, so that a full list builds over a few frames instead of stalling one.</summary>
        public int RowsPerFrame { get; set; } = 20;

        /// <summary>Portraits downloaded at a time; the others wait until those are in and they scroll into sight.</summary>
        public int AvatarDownloadsAtOnce { get; set; } = 4;
    }

    /// <summary>Bounds on the pictures the game downloads: each is refused beyond them, with a log line, and the stand-in stays.</summary>
    public sealed class PicturesSection
    {
        /// <summary>Pictures downloaded this run are kept decoded, by address, up to this many bytes of pixels; the least recently used go first.</summary>
        public int MemoryCacheBytes { get; set; } = 8 * 1024 * 1024;

        /// <summary>A portrait is drawn 76 units wide: a picture wider or higher than this is refused once its header is read.</summary>
        public int AvatarMaxSide { get; set; } = 256;

        /// <summary>A portrait's longest download.</summary>
        public int AvatarMaxBytes { get; set; } = 512 * 1024;

        /// <summary>A promoted app's picture is drawn 250 units wide at most, on a featured button.</summary>
        public int PromotionMaxSide { get; set; } = 256;

        /// <summary>A promoted app's picture's longest download.</summary>
        public int PromotionMaxBytes { get; set; } = 512 * 1024;

        /// <summary>Promoted apps' pictures downloaded at a time.</summary>
        public int PromotionDownloadsAtOnce { get; set; } = 4;
    }

    public sealed class LuckyDrawSection
    {
        /// <summary>The draw server's HOST, with no trailing "/"; empty for the house server.</summary>
        public string BaseUrl { get; set; } = "";

        /// <summary>The range the draw deals its numbers from; a record with a number outside it is refused.</summary>
        public int LowestNumber { get; set; }

        public int HighestNumber { get; set; } = 99;

        /// <summary>A record with a longer text (time, reward, status) is refused.</summary>
        public int MaxTextLength { get; set; } = 256;

        /// <summary>A record that would be kept in more bytes than this is refused.</summary>
        public int MaxRecordBytes { get; set; } = 4096;
    }

    public sealed class TablesSection
    {
        public float BowlSpeed { get; set; } = 1.2f;

        public float ShakeSpeed { get; set; } = 50f;

        public float ShakeAmount { get; set; } = 0.2f;
    }

    public sealed class ScreensSection
    {
        /// <summary>
        /// The scrolling notice moves this many units every this many frames, so its speed stays one
        /// unit a frame; every second frame is as smooth to the eye and draws half as often.
        /// </summary>
        public int NoticeStepFrames { get; set; } = 2;
    }

    public sealed class SoundSection
    {
        /// <summary>How loud the game plays, from 0 (silent) to 1 (the clips as made); muting is the player's, in the game.</summary>
        public float Volume { get; set; } = 0.8f;

        /// <summary>How loud the menu's music plays beside the other sounds, from 0 (silent) to 1 (as made); under <see cref="Volume"/> and the mute.</summary>
        public float MusicVolume { get; set; } = 0.5f;
    }

    public sealed class HttpSection
    {
        /// <summary>How long a GET may take from start to the last byte of its body.</summary>
        public double TimeoutSeconds { get; set; } = 15;

        /// <summary>Larger bodies are refused rather than read into memory.</summary>
        public int MaxBodyBytes { get; set; } = 8 * 1024 * 1024;

        /// <summary>Redirects followed within a request's own origin; one to another origin is never followed.</summary>
        public int MaxRedirects { get; set; } = 3;
    }

    public sealed class RoomsSection
    {
        /// <summary>A larger message from a table server ends the connection instead of being read into memory.</summary>
        public int MaxMessageBytes { get; set; } = 64 * 1024;

        /// <summary>How long a dropped connection is tried again by itself before the game shows "Kết nối lại".</summary>
        public double ReconnectSeconds { get; set; } = 180;

        /// <summary>How long the game waits before it sends again, with the same id, an intention that got no reply or was answered "busy".</summary>
        public double RetrySeconds { get; set; } = 2;
    }

    /// <summary>The tables announced on the local network, a UDP broadcast of the game's own.</summary>
    public sealed class NearbySection
    {
        /// <summary>The UDP port every game announces its table on and listens at.</summary>
        public int Port { get; set; } = 5091;

        /// <summary>How often an open table is announced.</summary>
        public double AnnounceSeconds { get; set; } = 1;

        /// <summary>A table not heard for this long leaves the list.</summary>
        public double ForgetSeconds { get; set; } = 4;

        /// <summary>Announcements one address may send a second; more are refused.</summary>
        public int MaxPerSecondPerSender { get; set; } = 10;
    }

    public sealed class SystemSection
    {
        /// <summary>The language the game treats as the system's, by English name; empty to ask the system.</summary>
        public string Language { get; set; } = "";
    }

    /// <summary>Files larger than these are refused unread, so a huge or endless file cannot fill the memory.</summary>
    public sealed class FilesSection
    {
        /// <summary>A larger prefs.json is kept aside like a damaged one.</summary>
        public int MaxPreferencesBytes { get; set; } = 4 * 1024 * 1024;

        /// <summary>A larger step script is not run.</summary>
        public int MaxScriptBytes { get; set; } = 1024 * 1024;

        /// <summary>A larger file in the data folder (the device id, cached pictures, the kept login) reads as missing.</summary>
        public int MaxDataFileBytes { get; set; } = 8 * 1024 * 1024;
    }

    public sealed class LogSection
    {
        /// <summary>Past this size game.log is moved to game.log.1, over what was there, and a new game.log begun.</summary>
        public int MaxFileBytes { get; set; } = 8 * 1024 * 1024;

        /// <summary>A longer line is cut, and says how much of it was left out.</summary>
        public int MaxLineBytes { get; set; } = 64 * 1024;

        /// <summary>Writes the debug lines too, such as the HTTP client's own line for every failed request.</summary>
        public bool DebugLines { get; set; }
    }
}
