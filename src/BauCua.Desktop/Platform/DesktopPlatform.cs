using System.Collections;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Builds the desktop's <see cref="Game.Platform"/>: settings from beside the executable, the data
/// folder where this system keeps per-user data, the log and the preferences in it. Dispose it when
/// the game ends, so the log and pending file writes reach the disk.
/// </summary>
internal sealed class DesktopPlatform : IDisposable
{
    private readonly FileDebugLog log;
    private readonly DesktopDataFolder data;
    private readonly DesktopHttpClient http;
    private readonly HouseConnection house;
    private readonly Action<Action> post;
    private readonly KeptLogin keptLogin;
    private HubRoomService? rooms;
    private LocalNetworkTables? nearby;
    private Task<bool>? serverListening;

    private DesktopPlatform(Platform platform, FileDebugLog log, DesktopDataFolder data, DesktopHttpClient http, Action<Action> post, string cacheFolder)
    {
        Platform = platform;
        CacheFolder = cacheFolder;
        this.log = log;
        this.data = data;
        this.http = http;
        this.post = post;
        house = new HouseConnection(platform.Settings, post, log);
        keptLogin = new KeptLogin(data.Path, log, platform.Settings.Files.MaxDataFileBytes);
    }

    public Platform Platform { get; }

    /// <summary>Where what the game can always make again is kept between starts, such as its rasterised font.</summary>
    public string CacheFolder { get; }

    public DesktopHttpClient Http => http;

    /// <param name="post">Runs an action on the frame thread at the next frame; pass <c>GameRuntime.Post</c>.</param>
    /// <param name="gallery">Runs the game on the gallery's own data folder and settings instead of the player's.</param>
    public static DesktopPlatform Create(Action<Action> post, GalleryRun? gallery = null)
    {
        var environment = ProcessEnvironment();
        foreach (var (name, value) in gallery?.Settings ?? new Dictionary<string, string>())
            environment[name] = value;
        var desktop = Create(post, environment, Path.Combine(ProgramFiles.Folder, SettingsLoader.FileName), Console.Out, gallery?.DataFolder);
        gallery?.ReportTo(desktop.Platform.Log);
        return desktop;
    }

    /// <param name="dataFolder">The data folder to use; null for the one this system keeps for the user.</param>
    public static DesktopPlatform Create(Action<Action> post, IReadOnlyDictionary<string, string> environment, string settingsPath, TextWriter console, string? dataFolder = null)
    {
        // The log file lives in the data folder, which the settings name, so the first lines wait here.
        var early = new MemoryLog();
        var settings = SettingsLoader.Load(settingsPath, environment, early);
        var folder = dataFolder ?? DataFolderLocator.Resolve(settings.Game.DataFolderName, CurrentHost.OS, environment.GetValueOrDefault);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            early.Error($"data folder: cannot create {folder} ({e.Message}); nothing will be saved");
        }
        var log = new FileDebugLog(folder, console, settings.Log);
        log.Info($"settings: {settingsPath}; data folder: {folder}");
        foreach (var (level, line) in early.Entries)
            log.Write(level, line);

        var data = new DesktopDataFolder(folder, log, settings.Files.MaxDataFileBytes);
        var http = new DesktopHttpClient(settings.Http, post, log);
        var language = SystemLanguage.Resolve(settings.System.Language, environment.GetValueOrDefault, OperatingSystem.IsWindows() ? WindowsUiLanguage.Name : null);
        var system = new DesktopSystem(CurrentHost.OS, data, language, log);
        var platform = new Platform
        {
            Prefs = JsonPreferenceStore.Open(folder, log, settings.Files.MaxPreferencesBytes, key => ExpendablePreferences.Includes(key, system.Now)),
            Log = log,
            Settings = settings,
            Data = data,
            Http = http,
            System = system,
            Pictures = new StbPictureDecoder(),
            Work = new PoolWork(post, log),
        };
        var cache = DataFolderLocator.ResolveCache(settings.Game.DataFolderName, CurrentHost.OS, environment.GetValueOrDefault);
        return new DesktopPlatform(platform, log, data, http, post, cache);
    }

    /// <summary>Requests to the house server at <paramref name="url"/> wait until it listens (or failed to).</summary>
    public void HoldServerRequestsUntil(string url, Task<bool> listening)
    {
        http.HoldUntil(url, listening);
        house.HoldUntil(listening);
        serverListening = listening;
        rooms?.HoldUntil(listening);
    }

    /// <summary>
    /// The social network, the game backend and the friends' tables of the house server; the social
    /// login's dialog draws in the runtime's window.
    /// </summary>
    /// <param name="localTables">The embedded server's listener for the local network, when the game runs one.</param>
    public void AttachHouseServices(GameRuntime runtime, ILocalTableListener? localTables = null)
    {
        Platform.Social = NewSocialNetwork(runtime);
        var backend = new HouseGameBackend(house, post);
        Platform.Backend = backend;
        rooms = new HubRoomService(Platform.Settings, post, log, () => backend.SessionTicket, localTables);
        if (serverListening is { } listening)
            rooms.HoldUntil(listening);
        Platform.Rooms = rooms;
        nearby = new LocalNetworkTables(Platform.Settings.Nearby, log, mayAnnounce: localTables is not null);
        Platform.Nearby = nearby;
    }

    /// <summary>A social SDK as a fresh start of the game makes it, reading the kept login anew.</summary>
    internal HouseSocialNetwork NewSocialNetwork(GameRuntime runtime) => new(runtime, house, keptLogin, post, log);

    /// <summary>Waits until the kept login's file is written or removed.</summary>
    internal void FlushKeptLogin() => keptLogin.Flush();

    public void Dispose()
    {
        rooms?.Dispose();
        nearby?.Dispose();
        house.Dispose();
        keptLogin.Flush();
        http.Dispose();
        data.Dispose();
        // The last save reaches the disk before the log closes, so a failure to write it is logged.
        (Platform.Prefs as IDisposable)?.Dispose();
        log.Dispose();
    }

    private static Dictionary<string, string> ProcessEnvironment()
    {
        // Variable names are case-insensitive on Windows only.
        var comparer = OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
        var environment = new Dictionary<string, string>(comparer);
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            environment[(string)e.Key] = (string?)e.Value ?? "";
        return environment;
    }
}
