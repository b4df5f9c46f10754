using System.Diagnostics;

namespace BauCua.Bundles;

/// <summary>Publishes the game for one system, as the README's own command does, into a folder of its own.</summary>
internal static class Publisher
{
    public static string Publish(string root, string rid, string work)
    {
        var output = Path.Combine(work, "publish", rid);
        // Files of an earlier publish would be taken for this one's.
        if (Directory.Exists(output))
            Directory.Delete(output, recursive: true);
        var start = new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, "src", "BauCua.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-v", "q", "--nologo"]);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {rid} failed with exit code {process.ExitCode}");
        return output;
    }
}
