namespace BauCua.Game;

/// <summary>What the game asks of the device it runs on.</summary>
public interface ISystemServices
{
    /// <summary>Hands a URL to the system's opener; URLs that <see cref="OpenableUrl"/> refuses are logged and dropped.</summary>
    void OpenUrl(string url);

    /// <summary>Package ids of the apps installed beside the game, where the device tells.</summary>
    IReadOnlyList<string> InstalledPackages { get; }

    /// <summary>An id that stays the same for this install of the game.</summary>
    string DeviceId { get; }

    /// <summary>The user's language by its English name, e.g. "Vietnamese" or "English"; "Unknown" if it cannot be told.</summary>
    string SystemLanguage { get; }

    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}
