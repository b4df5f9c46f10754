/*
 * Pins down how the audit's command line is parsed: which arguments are taken in which order, and
 * how the message begins when one is refused.
 */
namespace BauCua.Audit.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "5000" }, 5000L, null, null)]
    [InlineData(new[] { "5000", "--seed", "-7", "--chart", "out/c.png" }, 5000L, -7L, "out/c.png")]
    [InlineData(new[] { "--seed", "9", "1000000" }, 1000000L, 9L, null)]
    public void The_command_line_names_the_rounds_the_seed_and_the_chart(string[] args, long rounds, long? seed, string? chart)
    {
        // The round count may stand before or after the options, and an option left out stays
        // null.
        var options = AuditOptions.Parse(args);

        Assert.Equal((rounds, seed, chart), (options.Rounds, options.Seed, options.ChartPath));
        // No row passes --workers, so this checks the default, which depends on the machine
        // running the test.
        Assert.Equal(Environment.ProcessorCount, options.Workers);
    }

    /// <summary>
    /// Each row gives only the start of the message. 999 is one below the least count, and 1e6 is
    /// refused because exponent notation is not read as a whole number.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "ROUNDS is missing")]
    [InlineData(new[] { "999" }, "ROUNDS must be a whole number from 1000")]
    [InlineData(new[] { "1e6" }, "ROUNDS must be a whole number")]
    [InlineData(new[] { "5000", "6000" }, "unknown argument '6000'")]
    [InlineData(new[] { "5000", "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "5000", "--seed", "x" }, "--seed must be a whole number")]
    [InlineData(new[] { "5000", "--workers", "0" }, "--workers must be a whole number from 1")]
    [InlineData(new[] { "5000", "--audit" }, "unknown argument '--audit'")]
    public void A_command_line_the_audit_cannot_run_with_is_refused_saying_why(string[] args, string message) =>
        Assert.StartsWith(message, Assert.Throws<AuditUsageException>(() => AuditOptions.Parse(args)).Message);
}
