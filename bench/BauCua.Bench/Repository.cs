using System.Diagnostics;

namespace BauCua.Bench;

/// <summary>Where the benchmark finds what it runs and where it writes what it found.</summary>
internal static class Repository
{
    public const string ResultsFile = "bench/RESULTS.md";
    private const string TableStart = "<!-- bench table: start -->";
    private const string TableEnd = "<!-- bench table: end -->";

    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "BauCua.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("run the benchmark from the repository: BauCua.slnx is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The font the game itself picks on this machine, given to the bare program too.</summary>
    public static string Font()
    {
        using var match = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"]) { RedirectStandardOutput = true })!;
        var file = match.StandardOutput.ReadToEnd().Trim();
        match.WaitForExit();
        return File.Exists(file) ? file : throw new InvalidOperationException("no DejaVu Sans Bold font (package fonts-dejavu-core)");
    }

    /// <summary>Writes the results file and puts the same table into the README's performance section.</summary>
    public static void Publish(string root, string table)
    {
        File.WriteAllText(Path.Combine(root, ResultsFile), "# Benchmark results\n\nWritten by `dotnet run -c Release --project bench/BauCua.Bench`.\n\n" + table);
        var readme = Path.Combine(root, "README.md");
        var text = File.ReadAllText(readme);
        var start = text.IndexOf(TableStart, StringComparison.Ordinal);
        var end = text.IndexOf(TableEnd, StringComparison.Ordinal);
        if (start < 0 || end < start)
        {
            Console.Error.WriteLine($"README.md has no {TableStart} … {TableEnd} section; only {ResultsFile} was written");
            return;
        }
        var kept = KeptRows(text[(start + TableStart.Length)..end], table);
        File.WriteAllText(readme, text[..(start + TableStart.Length)] + "\n" + table + kept + text[end..]);
    }

    /// <summary>
    /// The rows of the README's table that this benchmark does not measure (the soak's, written by
    /// hand from its own output), kept below the new ones instead of being lost at each run.
    /// </summary>
    private static string KeptRows(string oldTable, string newTable)
    {
        var measured = Rows(newTable).Select(FirstCell).ToHashSet(StringComparer.Ordinal);
        return string.Concat(Rows(oldTable).Where(row => !measured.Contains(FirstCell(row))).Select(row => row + "\n"));
    }

    private static IEnumerable<string> Rows(string table) =>
        table.Split('\n').Where(line => line.StartsWith("| ", StringComparison.Ordinal) && !line.StartsWith("| what |", StringComparison.Ordinal));

    private static string FirstCell(string row) => row.Split(" | ")[0][2..];
}
