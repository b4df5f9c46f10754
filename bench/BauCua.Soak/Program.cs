using System.Globalization;
using BauCua.Soak;

// Plays the published game for a long while against the house server it starts inside itself,
// both tables and every panel, and samples its resident memory; or opens the leaderboard and the
// more-games panel and switches tables a number of times and reports the peak.
// Usage: dotnet run -c Release --project bench/BauCua.Soak [-- --minutes 20] [--rounds N] [--repo DIR]
var options = SoakOptions.Parse(args);
var game = PublishedGame.From(options.Repository);
using var display = SoakDisplay.Open();
using var home = new SoakHome();
Console.WriteLine($"seeding the game's own server with {HouseSeeding.Players} players under {home.Path}");
HouseSeeding.Prepare(game, display.Name, home);

if (options.Rounds is { } rounds)
{
    Console.WriteLine($"{rounds} rounds of: the more-games panel in the menu, Bầu Cua with its leaderboard and more-games panel, Xóc Đĩa with its leaderboard");
    Console.WriteLine($"({2 * rounds} openings of each panel, {2 * rounds} visits to the tables)");
    var run = GameRun.Start(game, display.Name, home, SoakScript.Openings(rounds));
    var samples = run.SampleUntilExit(TimeSpan.FromSeconds(options.SampleSeconds), TimeSpan.FromHours(2));
    Report.Openings(rounds, samples, run.CyclesDone, run.Textures);
}
else
{
    Console.WriteLine($"playing for {options.Minutes.ToString(CultureInfo.InvariantCulture)} minutes, resident memory sampled every {options.SampleSeconds} s");
    var run = GameRun.Start(game, display.Name, home, SoakScript.Session(options.Minutes));
    var samples = run.SampleFor(TimeSpan.FromMinutes(options.Minutes), TimeSpan.FromSeconds(options.SampleSeconds));
    Report.Session(options.Minutes, samples, run.CyclesDone, run.Textures);
}
