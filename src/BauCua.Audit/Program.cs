namespace BauCua.Audit;

/// <summary>
/// Plays many rounds of both games headless with the tables' own draw, random source and payout
/// code, and checks every square's measured return against its exact one and the faces against
/// an even spread; or checks one saved round of a friends' table.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [RoundCheckCommand.Name, .. var rest])
            return RoundCheckCommand.Run(rest, Console.Out, Console.Error);
        AuditOptions options;
        try
        {
            options = AuditOptions.Parse(args);
        }
        catch (AuditUsageException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AuditOptions.Usage);
            return 2;
        }
        var run = FairnessAudit.Run(options);
        Console.Write(AuditReport.Write(run.Games, options.Seed, run.Z));
        if (options.ChartPath is { } chart)
        {
            try
            {
                ReturnChart.Save(run.Games, chart);
                Console.WriteLine($"Chart saved to {Path.GetFullPath(chart)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot write the chart '{chart}': {e.Message}");
                return 2;
            }
        }
        return run.Games.All(g => g.Holds) ? 0 : 1;
    }
}
