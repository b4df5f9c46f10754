using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace BauCua.Desktop;

/// <summary>
/// The game is a windowed program on Windows, so a double-click opens no console beside it. Started
/// from a terminal it has none either: it attaches to the terminal's, so that its help, its version
/// and the log of an unattended run print there as they do elsewhere.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    /// <summary>Call first thing, before anything is written to the console.</summary>
    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has its handle, and needs no console.
        var output = GetStdHandle(StandardOutput);
        if (output != IntPtr.Zero && output != new IntPtr(-1))
            return;
        // Started from Explorer there is no console to attach to, and nothing to print to.
        if (!AttachConsole(ParentProcess))
            return;
        // The console's code page is seldom one with every Vietnamese letter; with UTF-16 the text is
        // handed to the console as characters, and the terminal's own code page stays as it was.
        if (!Console.IsOutputRedirected && !Console.IsErrorRedirected)
            Console.OutputEncoding = Encoding.Unicode;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}
