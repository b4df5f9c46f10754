using System.Diagnostics;
using System.Globalization;
using BauCua.Bench;

// Runs the game and a bare Raylib-cs program of our own side by side under one X display, each
// figure in every round, and writes min / median / max and the ratios as a Markdown table.
// Usage: dotnet run -c Release --project bench/BauCua.Bench [-- --rounds N]
var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var repository = Repository.Root();
var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
var game = Path.Combine(repository, "src", "BauCua.Desktop", "bin", configuration, "net10.0", "BauCua.dll");
var bare = Path.Combine(repository, "bench", "BareScene", "bin", configuration, "net10.0", "BareScene.dll");
var font = Repository.Font();
using var display = BenchDisplay.Open();

var figures = new Measurements();
for (var round = 1; round <= rounds; round++)
{
    Console.WriteLine($"round {round} of {rounds}");
    using var folder = new RunFolder();
    figures.GameTable(Game(Scripts.Table, "--fps", "1000", "--redraw").Run());
    figures.BareFrames(new ProgramRun(bare, [font, "0", "60", "150"], display.Name, folder.New()).Run());
    figures.GameRest(Game(Scripts.Rest).Run());
    figures.BareRest(new ProgramRun(bare, [font, "60", "120", "300"], display.Name, folder.New()).Run());
    figures.GameStill(Game(Scripts.Still).On("timing: mark hide", Hide).Run());
    figures.PreferenceWrites(folder.New());

    ProgramRun Game(string script, params string[] extra)
    {
        var work = folder.New();
        File.WriteAllText(Path.Combine(work, "steps.txt"), script);
        var run = new ProgramRun(game, ["--script", "steps.txt", "--seed", "7", .. extra], display.Name, work);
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
