using System.Globalization;

namespace BauCua.Soak;

/// <summary>The command line: how long to play, or how many openings, how often to sample, and which checkout to measure.</summary>
internal sealed record SoakOptions(double Minutes, int? Rounds, int SampleSeconds, string Repository)
{
    public static SoakOptions Parse(string[] args)
    {
        var options = new SoakOptions(20, null, 10, RepositoryRoot());
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = args[i + 1];
            options = args[i] switch
            {
                "--minutes" => options with { Minutes = double.Parse(value, CultureInfo.InvariantCulture) },
                "--rounds" => options with { Rounds = int.Parse(value, CultureInfo.InvariantCulture) },
                "--sample-seconds" => options with { SampleSeconds = int.Parse(value, CultureInfo.InvariantCulture) },
                "--repo" => options with { Repository = Path.GetFullPath(value) },
                _ => throw new ArgumentException($"unknown option {args[i]}; the options are --minutes M, --rounds N, --sample-seconds S, --repo DIR"),
            };
        }
        if (args.Length % 2 != 0)
            throw new ArgumentException($"{args[^1]} needs a value");
        return options;
    }

    /// <summary>The checkout this program was built from: the folder above it that holds the solution.</summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "BauCua.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("not run from inside the repository; name one with --repo DIR");
    }
}
