/*
 * Turns the log lines of finished runs into samples and the samples into a Markdown table. Each
 * run kind has its own method, which looks up scenes and marks through TimingLines and adds to the
 * matching figures, so calling it once per round builds up the spread. BareFigures does the same
 * for a bare program, using the same CPU formulas so that the ratios compare like with like. Table
 * only reads what has been added and is meant to be called after the last round.
 */
using System.Globalization;
using System.Text;

namespace BauCua.Bench;

/// <summary>Every figure of the benchmark, filled run by run, and the table made of them.</summary>
internal sealed class Measurements
{
    /// <summary>
    /// Filled from the rest run, which the benchmark starts with an already warmed cache; the
    /// figure below comes from the table run, which gets an empty cache folder.
    /// </summary>
    private readonly Figure gameLaunch = new("launch → first menu frame presented", "ms");
    private readonly Figure gameFirstLaunch = new("… at the first start on a machine, nothing cached yet", "ms");
    private readonly Figure gameFrame = new("CPU per uncapped frame, table", "ms");
    private readonly Figure gameRest = new("CPU at rest, menu at 60 fps, only the notice moving", "%");
    private readonly Figure gameStill = new("CPU at rest, nothing moving", "%");
    private readonly Figure gameHidden = new("CPU with the window hidden or minimised", "%");
    private readonly Figure firstBauCua = new("first switch menu → Bầu Cua: the frame after the tap", "ms");
    private readonly Figure firstBauCuaAllocated = new("… managed memory allocated in that frame", "MB");
    private readonly Figure laterBauCua = new("later switch menu → Bầu Cua", "ms");
    private readonly Figure firstXocDia = new("first switch menu → Xóc Đĩa", "ms");
    private readonly Figure laterXocDia = new("later switch menu → Xóc Đĩa", "ms");
    private readonly Figure gamePeak = new("peak RSS, both tables visited", "MiB");
    private readonly Figure prefsWrite = new("a wallet change (one prefs.json save) on the frame thread", "ms");

    public void GameTable(IReadOnlyList<string> lines)
    {
        // The first scene logged is the first one presented, so its time since process start is
        // the launch time.
        gameFirstLaunch.Add(TimingLines.Scenes(lines)[0].At);
        gameFrame.Add(CpuPerFrame(lines, "table-start", "table-end"));
    }

    /// <summary>The bare program (<c>bench/BareScene</c>).</summary>
    public BareFigures Bare { get; } = new();

    /// <summary>The lighter bare program (<c>bench/BareLight</c>).</summary>
    public BareFigures Light { get; } = new();

    /// <summary>
    /// Needs a run that logged at least eight scenes in the order given below as well as the three
    /// marks used here; a shorter log fails at the indexing and adds an incomplete set of samples.
    /// </summary>
    public void GameRest(IReadOnlyList<string> lines)
    {
        gameLaunch.Add(TimingLines.Scenes(lines)[0].At);
        gameRest.Add(CpuShare(lines, "rest-start", "rest-end"));
        // menu, Bầu Cua, menu, Bầu Cua, menu, Xóc Đĩa, menu, Xóc Đĩa
        var scenes = TimingLines.Scenes(lines);
        // Odd positions are the tables, even ones the menu. Positions 1 and 5 are the first visits
        // to each table, 3 and 7 the repeats.
        firstBauCua.Add(scenes[1].FrameMs);
        firstBauCuaAllocated.Add(scenes[1].AllocatedKilobytes / 1024.0);
        laterBauCua.Add(scenes[3].FrameMs);
        firstXocDia.Add(scenes[5].FrameMs);
        laterXocDia.Add(scenes[7].FrameMs);
        // The peak is read at the mark after the table visits, so it covers both tables; dividing
        // by 1024 turns kilobytes into the unit of the figure.
        gamePeak.Add(TimingLines.MarkNamed(lines, "tables-end").PeakKilobytes / 1024.0);
    }

    /// <summary>
    /// Both stretches come from one run, each between its own pair of marks.
    /// </summary>
    public void GameStill(IReadOnlyList<string> lines)
    {
        gameStill.Add(CpuShare(lines, "still-start", "still-end"));
        gameHidden.Add(CpuShare(lines, "hidden-start", "hidden-end"));
    }

    public void PreferenceWrites(string folder)
    {
        // Adds 40 samples per call, unlike the run figures, which gain one per round: five rounds
        // give 200 writes behind the median.
        foreach (var milliseconds in PreferenceWriteCost.Measure(folder, writes: 40))
            prefsWrite.Add(milliseconds);
    }

    /// <summary>
    /// The two arguments only appear in the heading line; the statistics come from the samples held
    /// here.
    /// </summary>
    public string Table(int rounds, int cores)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {rounds} rounds, {cores} cores, Xvfb with software GL; each cell is min / median / max.");
        // Markdown needs this blank line to tell the table from the paragraph above it.
        text.AppendLine();
        // Seven columns, which must stay in step with the separator line and with the cells Row
        // writes.
        text.AppendLine("| what | game | bare program | ratio (medians) | lighter bare program | ratio (medians) | goal |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        Row(text, gameLaunch, Bare.Launch, "≤ 1.3 × the lighter bare program", Light.Launch);
        // Set against the same bare launches as the row above, since the bare programs have no
        // separate first-start figure.
        Row(text, gameFirstLaunch, Bare.Launch, "≤ 1.6 × the lighter bare program", Light.Launch);
        Row(text, gameFrame, Bare.Frame, "≤ 1.0 × the bare program", Light.Frame);
        // The rest, still and hidden rows share one yardstick, the bare program's 60 fps loop. The
        // goals are plain text in the table; nothing here compares a result with them.
        Row(text, gameRest, Bare.Loop, "≤ 0.05 × either bare 60 fps loop", Light.Loop);
        Row(text, gameStill, Bare.Loop, "≤ 0.01 × the bare 60 fps loop", Light.Loop);
        Row(text, gameHidden, Bare.Loop, "nothing drawn", Light.Loop);
        // With no bare figure given, the bare, lighter and ratio cells all show a dash.
        Row(text, firstBauCua, null, "≤ 50 ms");
        Row(text, firstBauCuaAllocated, null, "");
        Row(text, laterBauCua, null, "≤ 20 ms");
        Row(text, firstXocDia, null, "≤ 50 ms");
        Row(text, laterXocDia, null, "≤ 20 ms");
        Row(text, gamePeak, Bare.Peak, "≤ 1.3 × the bare program", Light.Peak);
        Row(text, prefsWrite, null, "≤ 0.3 ms");
        return text.ToString();
    }

    /// <param name="light">The same figure of the lighter bare program, where it has one.</param>
    private static void Row(StringBuilder text, Figure game, Figure? bare, string goal, Figure? light = null) =>
        text.AppendLine(CultureInfo.InvariantCulture, $"| {game.Name} | {game.Summary()} | {bare?.Summary() ?? "—"} | {Ratio(game, bare)} | {light?.Summary() ?? "—"} | {Ratio(game, light)} | {goal} |");

    /// <summary>
    /// Medians of 3.0 and 2.4 give "1.25 ×". Both figures need samples, because Median on an empty
    /// list would index before the start of its array; a missing or empty side gives a dash
    /// instead.
    /// </summary>
    private static string Ratio(Figure game, Figure? bare) =>
        bare is { Count: > 0 } && game.Count > 0 ? (game.Median / bare.Median).ToString("0.00 ×", CultureInfo.InvariantCulture) : "—";

    /// <summary>
    /// Marks hold running totals, so the cost is the difference in CPU time over the difference in
    /// frames: 450 ms over 150 frames is 3 ms each. The lower bound of 1 keeps two marks with the
    /// same frame count from dividing by zero.
    /// </summary>
    internal static double CpuPerFrame(IReadOnlyList<string> lines, string from, string to)
    {
        var (start, end) = (TimingLines.MarkNamed(lines, from), TimingLines.MarkNamed(lines, to));
        return (end.CpuMs - start.CpuMs) / Math.Max(1, end.Frames - start.Frames);
    }

    /// <summary>
    /// CPU time used between the marks as a percentage of the wall time between them: 150 ms over
    /// 5000 ms is 3 %. CPU time sums all threads, so 100 % means one core kept busy and a program
    /// with several busy threads can exceed it.
    /// </summary>
    internal static double CpuShare(IReadOnlyList<string> lines, string from, string to)
    {
        var (start, end) = (TimingLines.MarkNamed(lines, from), TimingLines.MarkNamed(lines, to));
        return 100 * (end.CpuMs - start.CpuMs) / (end.At - start.At);
    }
}

/// <summary>What a bare program measures: its launch, its uncapped frame, its 60 fps loop and its peak memory.</summary>
internal sealed class BareFigures
{
    /// <summary>
    /// Row prints the game figure's name for the whole line, so the figures here need only their
    /// units.
    /// </summary>
    public Figure Launch { get; } = new("", "ms");

    public Figure Frame { get; } = new("", "ms");

    /// <summary>
    /// Filled by AtSixty alone; the other three figures come from Uncapped, so each round needs
    /// both runs to fill the set.
    /// </summary>
    public Figure Loop { get; } = new("", "%");

    public Figure Peak { get; } = new("", "MiB");

    /// <summary>A run drawing as fast as it can.</summary>
    public void Uncapped(IReadOnlyList<string> lines)
    {
        // Launch is taken from the uncapped run, where no frame-rate wait is added to the first
        // frame's time.
        Launch.Add(TimingLines.Scenes(lines)[0].At);
        Frame.Add(Measurements.CpuPerFrame(lines, "start", "end"));
        Peak.Add(TimingLines.MarkNamed(lines, "end").PeakKilobytes / 1024.0);
    }

    /// <summary>A run at 60 frames a second.</summary>
    public void AtSixty(IReadOnlyList<string> lines) => Loop.Add(Measurements.CpuShare(lines, "start", "end"));
}
