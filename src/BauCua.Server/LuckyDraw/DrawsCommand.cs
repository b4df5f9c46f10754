using System.Globalization;

namespace BauCua.Server;

/// <summary>
/// "draws --day YYYY-MM-DD": the day's draw as the store holds it (the lucky number, the players,
/// the winning device with its number and the time it was dealt, as its panel shows them), so a
/// screenshot sent to the fan page can be checked against the server. It reads the server's own
/// settings, so it finds the same store.
/// </summary>
internal static class DrawsCommand
{
    public const string Name = "draws";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var at = Array.IndexOf(args, "--day");
        if (at < 0 || at + 1 >= args.Length
            || !DateOnly.TryParseExact(args[at + 1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            await errors.WriteLineAsync("usage: draws --day YYYY-MM-DD [--Section:Key=value …]");
            return 2;
        }
        var settings = args.Where((_, i) => i != at && i != at + 1).ToArray();
        HouseServerOptions options;
        try
        {
            options = ServerSettings.Options(new ConfigurationBuilder().AddServerSources(settings, AppContext.BaseDirectory).Build());
        }
        catch (HouseServerStartException e)
        {
            await errors.WriteLineAsync(e.Message);
            return 1;
        }
        var day = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var store = HouseStores.Open(options, ServerFolders.From(options));
        try
        {
            await output.WriteLineAsync(Describe(day, await store.DrawDayAsync(day), options.DrawTimeZone(TimeProvider.System)));
            return 0;
        }
        catch (Exception e) when (e is StoreUnavailableException or InvalidOperationException)
        {
            await errors.WriteLineAsync($"draws: cannot read the store: {e.Message}");
            return 1;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    private static string Describe(string day, DrawDay? draw, TimeZoneInfo zone)
    {
        if (draw is null)
            return $"{day}: no draw";
        var line = string.Create(CultureInfo.InvariantCulture, $"{day}: lucky number {draw.LuckyNum}, {draw.Players} players; ");
        if (draw is not { Winner: { } winner, WinnerNum: { } number, WinnerDealtAt: { } dealtAt })
            return line + "no winner";
        return line + string.Create(CultureInfo.InvariantCulture, $"winner {winner}, number {number}, dealt {LuckyDrawEndpoints.DealtTime(dealtAt, zone)}");
    }
}
