/*
 * Runs dotnet publish on a checkout and returns the path of the resulting executable, throwing if
 * the publish fails.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace BauCua.Soak;

/// <summary>The game of a checkout as a player gets it: published for this machine, self-contained, into a folder kept between runs.</summary>
internal static class PublishedGame
{
    public static string From(string repository)
    {
        // The first 12 hex digits of the path's SHA-256 name the folder, so the same path text
        // reuses its folder on the next run.
        var output = Path.Combine(Path.GetTempPath(), "baucua-soak-game-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(repository)))[..12]);
        Console.WriteLine($"publishing the game of {repository} to {output}");
        // An unset or empty DOTNET_HOST_PATH falls back to the dotnet found on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var publish = new ProcessStartInfo(dotnet) { WorkingDirectory = repository };
        foreach (var arg in (string[])["publish", Path.Combine("src", "BauCua.Desktop"), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-o", output, "-v", "q", "--nologo"])
            publish.ArgumentList.Add(arg);
        using var process = Process.Start(publish)!;
        // Output is not redirected, so waiting cannot stall on a full pipe.
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"publishing the game failed with exit code {process.ExitCode}");
        return Path.Combine(output, OperatingSystem.IsWindows() ? "BauCua.exe" : "BauCua");
    }
}
