using BauCua.Game;

namespace BauCua.Testing;

/// <summary>A device whose every answer the test sets, and which keeps the URLs it was asked to open.</summary>
public sealed class RecordingSystem : ISystemServices
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];

    /// <summary>URLs the desktop would have handed to its opener.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>URLs the desktop would have refused; a game that produces one has a fault.</summary>
    public IReadOnlyList<string> RefusedUrls => refused;

    public List<string> Packages { get; } = [];

    public IReadOnlyList<string> InstalledPackages => Packages;

    public string DeviceId { get; set; } = "0123456789abcdef0123456789abcdef";

    public string SystemLanguage { get; set; } = "English";

    public DateTime Now { get; set; } = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public void OpenUrl(string url) => (OpenableUrl.Problem(url) is null ? opened : refused).Add(url);

    public void Advance(TimeSpan time) => Now += time;
}
