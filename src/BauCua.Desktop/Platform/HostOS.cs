namespace BauCua.Desktop;

/// <summary>The desktop systems whose conventions differ for data folders and opening URLs.</summary>
public enum HostOS
{
    Linux,
    Windows,
    MacOS,
}

internal static class CurrentHost
{
    /// <summary>Other Unix systems follow the Linux (freedesktop) conventions.</summary>
    public static HostOS OS =>
        OperatingSystem.IsWindows() ? HostOS.Windows
        : OperatingSystem.IsMacOS() ? HostOS.MacOS
        : HostOS.Linux;
}
