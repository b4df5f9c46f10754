using System.Globalization;

namespace BauCua.Soak;

/// <summary>Prints what the samples show: memory minute by minute, its growth after the warm-up, and the peak.</summary>
internal static class Report
{
    /// <summary>
    /// Memory grows while every screen, picture and code path is first made, the house server's
    /// store is first read and the heaps find their size: some five minutes of play. After that,
    /// or after this share of a shorter run, it should stay put.
    /// </summary>
    private const double WarmUpShare = 0.25;

    private static readonly TimeSpan LongestWarmUp = TimeSpan.FromMinutes(5);

    public static void Session(double minutes, List<Sample> samples, int cycles, IReadOnlyCollection<int> textures)
    {
        Textures(textures);
        Console.WriteLine("minute  resident MiB  peak MiB");
        foreach (var sample in EveryMinute(samples))
            Console.WriteLine($"{sample.At.TotalMinutes,6:0.0}  {MiB(sample.ResidentKilobytes),12:0}  {MiB(sample.PeakKilobytes),8:0}");
        var warmUp = TimeSpan.FromTicks(Math.Min(LongestWarmUp.Ticks, (long)(TimeSpan.FromMinutes(minutes).Ticks * WarmUpShare)));
        var warm = samples.First(s => s.At >= warmUp);
        var last = samples[^1];
        var peak = Peak(samples);
        var after = samples.Where(s => s.At >= warmUp).ToList();
        Console.WriteLine($"{cycles} cycles of both tables and every panel in {last.At.TotalMinutes:0.0} minutes");
        Console.WriteLine(Invariant($"resident after the warm-up ({warm.At.TotalMinutes:0.0} min): {MiB(warm.ResidentKilobytes):0} MiB; at the end: {MiB(last.ResidentKilobytes):0} MiB ({MiB(last.ResidentKilobytes - warm.ResidentKilobytes):+0.0;-0.0} MiB, a trend of {Slope(after):+0.00;-0.00} MiB a minute); highest sample after the warm-up {MiB(after.Max(s => s.ResidentKilobytes)):0} MiB, peak {MiB(peak):0} MiB"));
        Console.WriteLine(Invariant($"| RSS after {minutes:0.#} minutes of play, both tables and every panel ({cycles} rounds) | {MiB(last.ResidentKilobytes):0} MiB ({MiB(warm.ResidentKilobytes):0} after {warm.At.TotalMinutes:0.#} min, peak {MiB(peak):0}) | — | — | — | — | flat within a few MB after warm-up |"));
    }

    public static void Openings(int rounds, List<Sample> samples, int done, IReadOnlyCollection<int> textures)
    {
        Textures(textures);
        var first = samples[Math.Min(samples.Count - 1, Math.Max(0, samples.Count / 10))];
        var last = samples[^1];
        var peak = Peak(samples);
        Console.WriteLine($"{done} of {rounds} rounds done in {last.At.TotalMinutes:0.0} minutes");
        Console.WriteLine(Invariant($"resident at {first.At.TotalMinutes:0.0} min: {MiB(first.ResidentKilobytes):0} MiB; at the end: {MiB(last.ResidentKilobytes):0} MiB; peak {MiB(peak):0} MiB"));
        // A round opens each panel twice, at the menu or a table, and goes to each table and back.
        Console.WriteLine(Invariant($"| peak RSS after {2 * rounds} openings each of the leaderboard and the more-games panel, {2 * rounds} visits to the tables | {MiB(peak):0} MiB ({MiB(first.ResidentKilobytes):0} after {first.At.TotalMinutes:0.#} min, {MiB(last.ResidentKilobytes):0} at the end) | — | — | — | — | flat |"));
    }

    private static void Textures(IReadOnlyCollection<int> textures)
    {
        if (textures.Count > 0)
            Console.WriteLine($"textures held at the end of the first round: {textures.First()}, of the last: {textures.Last()}, most: {textures.Max()}");
    }

    /// <summary>The kernel's peak, which it updates lazily, or the highest sample when that is higher.</summary>
    private static long Peak(List<Sample> samples) => Math.Max(samples.Max(s => s.PeakKilobytes), samples.Max(s => s.ResidentKilobytes));

    /// <summary>The first sample of each minute, and the last one.</summary>
    private static IEnumerable<Sample> EveryMinute(List<Sample> samples) =>
        samples.GroupBy(s => (int)s.At.TotalMinutes).Select(g => g.First()).Append(samples[^1]).Distinct();

    /// <summary>The least-squares growth of the resident memory, in MiB a minute.</summary>
    private static double Slope(List<Sample> samples)
    {
        if (samples.Count < 2)
            return 0;
        var meanX = samples.Average(s => s.At.TotalMinutes);
        var meanY = samples.Average(s => MiB(s.ResidentKilobytes));
        var covariance = samples.Sum(s => (s.At.TotalMinutes - meanX) * (MiB(s.ResidentKilobytes) - meanY));
        var variance = samples.Sum(s => Math.Pow(s.At.TotalMinutes - meanX, 2));
        return variance == 0 ? 0 : covariance / variance;
    }

    private static double MiB(long kilobytes) => kilobytes / 1024.0;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
