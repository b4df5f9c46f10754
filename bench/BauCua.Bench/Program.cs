using System.Diagnostics;
using System.Globalization;
using BauCua.Bench;

// Runs the game and a bare Raylib-cs program of our own side by side under one X display, each
// figure in every round, and writes min / median / max and the ratios as a Markdown table.
// Usage: dotnet run -c Release --project bench/BauCua.Bench [-- --rounds N]
var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var repository = Repository.Root();
var game = Published.Game(repository);
var bare = Published.Bare(repository);
var font = Repository.Font();
using var display = BenchDisplay.Open();
// Every start after a machine's first finds the font and the sprites made before; one start a round is a first one.
using var keptCache = new RunFolder();
var warmCache = keptCache.New();
new ProgramRun(game, ["--script", "steps.txt"], display.Name, Script(keptCache.New(), Scripts.Prime), warmCache).Run();

var figures = new Measurements();
for (var round = 1; round <= rounds; round++)
{
    Console.WriteLine($"round {round} of {rounds}");
    using var folder = new RunFolder();
    figures.GameTable(Game(Scripts.Table, folder.New(), "--fps", "1000", "--redraw").Run());
    figures.BareFrames(new ProgramRun(bare, [font, "0", "60", "150"], display.Name, folder.New(), warmCache).Run());
    figures.GameRest(Game(Scripts.Rest, warmCache).Run());
    figures.BareRest(new ProgramRun(bare, [font, "60", "120", "300"], display.Name, folder.New(), warmCache).Run());
    figures.GameStill(Game(Scripts.Still, warmCache).On("timing: mark hide", Hide).Run());
    figures.PreferenceWrites(folder.New());

    ProgramRun Game(string script, string cache, params string[] extra)
    {
        var run = new ProgramRun(game, ["--script", "steps.txt", "--seed", "7", .. extra], display.Name, Script(folder.New(), script), cache);
        // No stand-in advert covers a table, and nothing moves on the menu in the still run.
        run.Start.Environment["BAUCUA_Ads__InterstitialFillRate"] = "0";
        run.Start.Environment["BAUCUA_Ads__VideoReadySeconds"] = "1000";
        if (script == Scripts.Still)
            run.Start.Environment["BAUCUA_Screens__NoticeStepFrames"] = "600";
        return run;
    }

    void Hide(int pid) =>
        Process.Start(new ProcessStartInfo("xdotool", ["search", "--sync", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", ".", "windowunmap"]) { RedirectStandardOutput = true, RedirectStandardError = true })!.WaitForExit();
}

var table = figures.Table(rounds, Environment.ProcessorCount);
Console.WriteLine(table);
Repository.Publish(repository, table);

static string Script(string work, string script)
{
    File.WriteAllText(Path.Combine(work, "steps.txt"), script);
    return work;
}
