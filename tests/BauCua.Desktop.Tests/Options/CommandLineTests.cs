/*
 * Checks how the desktop program's options come about: HostOptions.From turns the game settings
 * into host options, and CommandLine.Parse lays the flags over them. LoadSteps then turns the
 * flags for an unattended run into script steps, or null when there are none. Tables of cases feed
 * the theories, and they compare whole values, so a flag that changed a second option by mistake
 * would fail too.
 */
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class CommandLineTests
{
    private static readonly HostOptions Defaults = HostOptions.From(new GameSettings());

    public static TheoryData<string[], HostOptions> HostCases => new()
    {
        { [], Defaults },
        { ["--seed", "42"], Defaults with { RandomSeed = 42 } },
        { ["--fps", "30", "--fixed-step", "0.01"], Defaults with { FramesPerSecond = 30, FixedStep = 0.01f } },
        { ["--font", "/fonts/My Font.ttf"], Defaults with { FontPath = "/fonts/My Font.ttf" } },
    };

    /// <summary>
    /// The screenshot step uses up a frame of its own: with --frames 30 the run waits 29 frames and
    /// takes the picture on the 30th. Without --frames the wait is 0, and the order of the flags
    /// does not matter to the order of the steps.
    /// </summary>
    public static TheoryData<string[], ScriptStep[]?> StepCases => new()
    {
        { [], null },
        { ["--seed", "1"], null },
        { ["--frames", "10"], [new WaitStep("--frames/--screenshot", 10)] },
        { ["--screenshot", "a.png"], [new WaitStep("--frames/--screenshot", 0), new ScreenshotStep("--frames/--screenshot", "a.png")] },
        { ["--screenshot", "a.png", "--frames", "30"], [new WaitStep("--frames/--screenshot", 29), new ScreenshotStep("--frames/--screenshot", "a.png")] },
    };

    /// <summary>
    /// The messages are compared by their beginning, so a case may leave out the end, such as the
    /// upper limit of --frames. 1e-10 and Infinity are numbers but out of range; NaN needs its own
    /// case because every ordered comparison with it is false, so a plain check for too small or
    /// too large would let it pass.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "0"], "--frames must be a whole number from 1 to" },
        { ["--fps", "0"], "--fps must be a whole number from 1 to 1000, not '0'" },
        { ["--fixed-step", "-1"], "--fixed-step must be a number of seconds from 0.001 to 1, not '-1'" },
        { ["--fixed-step", "1e-10"], "--fixed-step must be a number of seconds from 0.001 to 1, not '1e-10'" },
        { ["--fixed-step", "Infinity"], "--fixed-step must be a number of seconds from 0.001 to 1, not 'Infinity'" },
        { ["--fixed-step", "NaN"], "--fixed-step must be a number of seconds from 0.001 to 1, not 'NaN'" },
        { ["--seed", "x"], "--seed must be a whole number" },
        { ["--window"], "unknown option '--window'" },
    };

    [Theory]
    [MemberData(nameof(HostCases))]
    public void Flags_override_the_host_options(string[] args, HostOptions expected) =>
        Assert.Equal(expected, CommandLine.Parse(args, Defaults).Host);

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Frames_and_screenshot_become_the_steps_of_an_unattended_run(string[] args, ScriptStep[]? expected) =>
        Assert.Equal(expected, CommandLine.Parse(args, Defaults).LoadSteps());

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_flag_is_refused_with_a_reason(string[] args, string message) =>
        Assert.StartsWith(message, Assert.Throws<OptionsException>(() => CommandLine.Parse(args, Defaults)).Message);

    [Fact]
    public void The_settings_give_the_host_options_and_the_command_line_wins_over_them()
    {
        var settings = new GameSettings();
        settings.Engine.RandomSeed = 9;
        settings.Engine.FramesPerSecond = 120;
        settings.Window.Width = 800;
        settings.Window.FontPath = "/f.ttf";

        var fromSettings = HostOptions.From(settings);
        Assert.Equal(Defaults with { RandomSeed = 9, FramesPerSecond = 120, Width = 800, FontPath = "/f.ttf" }, fromSettings);
        // A font path that is not set has to come out as null.
        Assert.Null(HostOptions.From(new GameSettings()).FontPath);
        Assert.Equal(3, CommandLine.Parse(["--seed", "3"], fromSettings).Host.RandomSeed);
    }

    [Theory]
    [InlineData("--script", "steps.txt")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--frames", "10")]
    public void The_gallery_runs_its_own_tour_and_takes_no_other_unattended_run(string flag, string value)
    {
        var tour = CommandLine.Parse(["--gallery", "out"], Defaults).LoadSteps()!;
        Assert.Contains(tour, s => s is ScreenshotStep { File: "out/menu.png" });

        // Parse accepts the mixed flags; the refusal comes from LoadSteps, so a caller that reads
        // only the host options does not meet it.
        var mixed = CommandLine.Parse(["--gallery", "out", flag, value], Defaults);
        Assert.StartsWith("--gallery runs its own tour", Assert.Throws<OptionsException>(mixed.LoadSteps).Message);
    }
}
