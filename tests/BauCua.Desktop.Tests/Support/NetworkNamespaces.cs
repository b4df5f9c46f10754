using System.Diagnostics;
using System.Globalization;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Two network namespaces of the test's own, joined by a veth pair on a /24 of their own, as two
/// machines on a home network: nothing else is reachable from either. Removed when disposed.
/// </summary>
internal sealed class NetworkNamespaces : IDisposable
{
    private NetworkNamespaces(string first, string second, string firstAddress, string secondAddress)
    {
        First = first;
        Second = second;
        FirstAddress = firstAddress;
        SecondAddress = secondAddress;
    }

    public string First { get; }

    public string Second { get; }

    public string FirstAddress { get; }

    public string SecondAddress { get; }

    /// <summary>Why namespaces cannot be made here, or null when they can be tried: they need root and iproute2.</summary>
    public static string? Unavailable() =>
        Environment.UserName != "root" ? "making network namespaces needs root (CI runs as root)"
        : !File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip") && !File.Exists("/usr/bin/ip") ? "making network namespaces needs iproute2's ip (.ci/run installs it)"
        : null;

    public static NetworkNamespaces Make()
    {
        if (Unavailable() is { } reason)
            throw new InvalidOperationException(reason);
        var tag = (Environment.ProcessId % 100000).ToString(CultureInfo.InvariantCulture);
        var subnet = 1 + Environment.ProcessId % 250;
        var made = new NetworkNamespaces("bc-a-" + tag, "bc-b-" + tag, $"10.213.{subnet}.1", $"10.213.{subnet}.2");
        try
        {
            var (a, b) = ("bca" + tag, "bcb" + tag);
            Ip("netns", "add", made.First);
            Ip("netns", "add", made.Second);
            Ip("link", "add", a, "type", "veth", "peer", "name", b);
            Ip("link", "set", a, "netns", made.First);
            Ip("link", "set", b, "netns", made.Second);
            foreach (var (space, link, address) in new[] { (made.First, a, made.FirstAddress), (made.Second, b, made.SecondAddress) })
            {
                Ip("-n", space, "addr", "add", address + "/24", "dev", link);
                Ip("-n", space, "link", "set", link, "up");
                Ip("-n", space, "link", "set", "lo", "up");
            }
            return made;
        }
        catch
        {
            made.Dispose();
            throw;
        }
    }

    /// <summary>The command line that starts a program inside <paramref name="space"/>.</summary>
    public static string[] Inside(string space) => ["ip", "netns", "exec", space];

    /// <summary>Runs a bash script inside <paramref name="space"/>, <paramref name="argument"/> as its $0, and returns what it printed.</summary>
    public static string Run(string space, string script, string argument) => Command("ip", ["netns", "exec", space, "bash", "-c", script, argument], check: false);

    public void Dispose()
    {
        // Deleting a namespace takes its end of the veth pair, and so the pair, with it.
        Command("ip", ["netns", "del", First], check: false);
        Command("ip", ["netns", "del", Second], check: false);
    }

    private static void Ip(params string[] args) => Command("ip", args, check: true);

    private static string Command(string program, string[] args, bool check)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        if (check && process.ExitCode != 0)
            throw new InvalidOperationException($"cannot make the test's network: {program} {string.Join(' ', args)} failed: {errors.Result.Trim()}");
        return output.Result;
    }
}
