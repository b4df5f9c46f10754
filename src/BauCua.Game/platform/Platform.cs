using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The services through which the game reaches the outside world. The host builds one at start-up
/// and sets <see cref="Current"/>; tests build an in-memory one.
/// </summary>
public sealed class Platform
{
    private static Platform? current;

    static Platform() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => current = null;

    public static Platform Current
    {
        get => current ?? throw new InvalidOperationException("Platform.Current is read before the host set it");
        set => current = value;
    }

    public required IPreferenceStore Prefs { get; init; }

    public required IDebugLog Log { get; init; }

    public required GameSettings Settings { get; init; }

    public required IDataFolder Data { get; init; }

    public required IHttpClient Http { get; init; }

    public required ISystemServices System { get; init; }

    public required IPictureDecoder Pictures { get; init; }

    public required IBackgroundWork Work { get; init; }

    /// <summary>The first ad network. Set once the frame loop exists, since the desktop's stand-in draws in the window.</summary>
    public IAdNetwork AdNetwork
    {
        get => adNetwork ?? throw new InvalidOperationException("no ad network was attached");
        set => adNetwork = value;
    }

    /// <summary>The second ad service, for rewarded videos.</summary>
    public IVideoAdService VideoAds
    {
        get => videoAds ?? throw new InvalidOperationException("no video ad service was attached");
        set => videoAds = value;
    }

    /// <summary>The device's app store.</summary>
    public IPurchaseService Store
    {
        get => store ?? throw new InvalidOperationException("no store was attached");
        set => store = value;
    }

    /// <summary>The social network's SDK. Set once the frame loop exists, since its login dialog draws in the window.</summary>
    public ISocialNetwork Social
    {
        get => social ?? throw new InvalidOperationException("no social network was attached");
        set => social = value;
    }

    /// <summary>The game backend service.</summary>
    public IGameBackend Backend
    {
        get => backend ?? throw new InvalidOperationException("no game backend was attached");
        set => backend = value;
    }

    /// <summary>The friends' tables; absent where none can be reached.</summary>
    public IRoomService? Rooms { get; set; }

    /// <summary>The tables open on the local network; absent where the game cannot reach one.</summary>
    public INearbyTables? Nearby { get; set; }

    private IAdNetwork? adNetwork;
    private ISocialNetwork? social;
    private IGameBackend? backend;
    private IVideoAdService? videoAds;
    private IPurchaseService? store;
}
