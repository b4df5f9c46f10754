using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BauCua.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY, or else a private Xvfb started on
/// a free display number for the test run and stopped after it.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    public XvfbDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            Name = existing;
            return;
        }
        if (!XvfbInstalled)
            throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed (.ci/run installs it)");
        // Without -noreset Xvfb resets whenever its last client leaves, and a client connecting
        // during the reset fails: between two test runs of the game there is often no client.
        (server, Name) = Start("1280x720x24", ["-noreset"]);
        // The window in this process is opened by native code, which reads the C environment, not .NET's copy.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        _ = setenv("DISPLAY", Name, 1);
    }

    private XvfbDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>
    /// A server of the test's own, which it may kill, with Xvfb's defaults (it resets when its last
    /// client leaves) unless <paramref name="options"/> say otherwise. DISPLAY is left alone.
    /// </summary>
    public static XvfbDisplay StartPrivate(string screen = "1280x720x24", params string[] options)
    {
        var (server, name) = Start(screen, options);
        return new XvfbDisplay(server, name);
    }

    private static (Process Server, string Name) Start(string screen, string[] options)
    {
        // With -displayfd Xvfb picks a free display itself and writes its number once it accepts
        // clients, so parallel test runs on one machine never collide.
        var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", .. options])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
        return (server, $":{number?.Trim()}");
    }

    /// <summary>Such as ":99".</summary>
    public string Name { get; }

    public static bool XvfbInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => File.Exists(Path.Combine(folder, "Xvfb")));

    /// <summary>Ends a private server at once, as a crash would; its clients lose their connections.</summary>
    public void Kill()
    {
        if (server is null || server.HasExited)
            return;
        server.Kill();
        server.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        server?.Dispose();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    /// <summary>Raylib has one window per process, so the tests that open one run one at a time.</summary>
    public const string Name = "window";
}

/// <summary>
/// A test that needs an X display. It is skipped, with the reason shown, only on a machine with
/// neither a display nor Xvfb; under CI it always runs, so a missing Xvfb fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly bool OnCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public WindowFactAttribute()
    {
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!OnCi && !display && !XvfbDisplay.XvfbInstalled)
            Skip = "needs an X display: install Xvfb (.ci/run does) or set DISPLAY";
    }

    /// <summary>The test starts X servers of its own, so it needs Xvfb even where DISPLAY is set.</summary>
    public bool OwnServer
    {
        get => false;
        init
        {
            if (value && !OnCi && Skip is null && !XvfbDisplay.XvfbInstalled)
                Skip = "needs Xvfb to start X servers of its own (.ci/run installs it)";
        }
    }

    /// <summary>The test drives the window with real X input through xdotool.</summary>
    public bool RealInput
    {
        get => false;
        init
        {
            if (value && !OnCi && Skip is null && !XdoTool.Installed)
                Skip = "needs xdotool for real mouse and keyboard input (.ci/run installs it)";
        }
    }
}
