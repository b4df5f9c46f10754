/*
 * Gives the game its device id, language, clock and a way to open links. The constructor settles
 * the id through the data folder, so it stays the same for the object's lifetime. OpenUrl checks
 * the address before UrlOpener builds the command for the host system, and a refusal or failed
 * start ends in the log.
 */
using System.Diagnostics;
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>The desktop as the game's device: URLs go to the system's opener, nothing else is installed.</summary>
internal sealed class DesktopSystem : ISystemServices
{
    public const string DeviceIdFileName = "device-id";

    private readonly HostOS os;
    private readonly IDebugLog log;
    private readonly Action<ProcessStartInfo> start;

    /// <param name="start">Starts the opener; tests pass one that records instead.</param>
    public DesktopSystem(HostOS os, IDataFolder data, string language, IDebugLog log, Action<ProcessStartInfo>? start = null)
    {
        this.os = os;
        this.log = log;
        // Disposing releases only the handle, so the opener runs on; Process.Start returns null
        // when no new process was started.
        this.start = start ?? (info => Process.Start(info)?.Dispose());
        SystemLanguage = language;
        DeviceId = LoadOrCreateDeviceId(data);
    }

    public IReadOnlyList<string> InstalledPackages { get; } = [];

    public string DeviceId { get; }

    public string SystemLanguage { get; }

    public DateTime Now => DateTime.Now;

    public void OpenUrl(string url)
    {
        if (OpenableUrl.Problem(url) is { } problem)
        {
            log.Error($"system: refused to open '{url}': {problem}");
            return;
        }
        var command = UrlOpener.Command(os, url);
        try
        {
            start(command);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"system: could not start {command.FileName} to open {url}: {e.Message}");
        }
    }

    private static string LoadOrCreateDeviceId(IDataFolder data)
    {
        var saved = data.ReadAllBytes(DeviceIdFileName) is { } bytes ? Encoding.UTF8.GetString(bytes).Trim() : "";
        // Must match the "N" format below, 32 lowercase hex digits without hyphens; a missing,
        // shortened or uppercase id is replaced.
        if (saved.Length == 32 && saved.All(char.IsAsciiHexDigitLower))
            return saved;
        var id = Guid.NewGuid().ToString("N");
        // With DesktopDataFolder a failed write is only logged, so the next start would make
        // another id.
        data.WriteAllBytes(DeviceIdFileName, Encoding.UTF8.GetBytes(id));
        return id;
    }
}
