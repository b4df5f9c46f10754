using System.Diagnostics;
using System.Globalization;
using BauCua.Bench;

// Runs the game and two bare Raylib-cs programs of our own side by side under one X display, each
// figure in every round, and writes min / median / max and the ratios as a Markdown table.
// Usage: dotnet run -c Release --project bench/BauCua.Bench [-- --rounds N]
var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var repository = Repository.Root();
var game = Published.Game(repository);
var bare = Published.Bare(repository);
var light = Published.Light(repository);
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
    figures.Bare.Uncapped(Bare(bare, "0", "60", "150"));
    figures.GameRest(Game(Scripts.Rest, warmCache).Run());
    figures.Bare.AtSixty(Bare(bare, "60", "120", "300"));
    figures.Light.Uncapped(Bare(light, "0", "60", "150"));
    figures.Light.AtSixty(Bare(light, "60", "120", "300"));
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

    // FPS, frames to settle, frames measured.
    IReadOnlyList<string> Bare(string program, params string[] frames) =>
        new ProgramRun(program, [font, .. frames], display.Name, folder.New(), warmCache).Run();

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
