using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BauCua.Bench;

/// <summary>
/// The game and the bare program built as a player gets them: published for this machine,
/// self-contained, one executable each, compiled ahead the same way, so neither pays for start-up
/// compilation the other is spared.
/// </summary>
internal static class Published
{
    public static string Game(string repository) =>
        Publish(repository, Path.Combine("src", "BauCua.Desktop"), "game", "BauCua", []);

    public static string Bare(string repository) => BareProgram(repository, "BareScene", "bare");

    public static string Light(string repository) => BareProgram(repository, "BareLight", "light");

    /// <summary>A bare program of <c>bench/</c>, with the settings the game's project file gives its own installable build.</summary>
    private static string BareProgram(string repository, string name, string folder) =>
        Publish(repository, Path.Combine("bench", name), folder, name,
            ["--self-contained", "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=false"]);

    private static string Publish(string repository, string project, string name, string executable, string[] extra)
    {
        var output = Path.Combine(AppContext.BaseDirectory, "published", name);
        Console.WriteLine($"publishing {project} to {output}");
        var start = new ProcessStartInfo(DotnetHost()) { WorkingDirectory = repository };
        foreach (var arg in (string[])["publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output, "-v", "q", "--nologo", .. extra])
            start.ArgumentList.Add(arg);
        using var publish = Process.Start(start)!;
        publish.WaitForExit();
        if (publish.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish {project} failed with {publish.ExitCode}");
        return Path.Combine(output, OperatingSystem.IsWindows() ? executable + ".exe" : executable);
    }

    /// <summary>
    /// The dotnet host. Under "dotnet run" this process is the benchmark's own executable, not the
    /// host, and starting that in its place would start the benchmark again, and again.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
