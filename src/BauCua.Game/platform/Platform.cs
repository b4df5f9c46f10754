using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The services through which the game reaches the outside world. The host builds one at start-up
/// and sets <see cref="Current"/>; tests build an in-memory one.
/// </summary>
public sealed class Platform
{
    private static Platform? current;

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
}
