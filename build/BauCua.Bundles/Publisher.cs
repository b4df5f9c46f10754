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
        WriteNotices(root, rid, output);
        return output;
    }

    /// <summary>The notices of what this publish ships, from the dependency file its build wrote and the packages it was restored from.</summary>
    private static void WriteNotices(string root, string rid, string output)
    {
        var project = Path.Combine(root, "src", "BauCua.Desktop");
        var deps = Directory.GetFiles(Path.Combine(project, "bin", "Release"), "BauCua.deps.json", SearchOption.AllDirectories)
            .Single(file => Path.GetFileName(Path.GetDirectoryName(file)) == rid);
        var packages = Notices.Shipped(deps, Notices.PackagesRoot(Path.Combine(project, "obj", "project.assets.json")));
        File.WriteAllText(Path.Combine(output, Notices.FileName), Notices.Make(packages, Notices.LicensesFolder, Notices.DataNotices(root)));
    }
}
