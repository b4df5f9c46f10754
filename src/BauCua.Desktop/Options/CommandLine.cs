using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>What the command line asks for: the host's options, and optionally an unattended run.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Usage: BauCua [options]
          --screenshot FILE  save a PNG of the window after the last frame, then exit
          --frames N         run N frames, then exit (default 1 with --screenshot)
          --script FILE      run the steps in FILE (tap PATH, back, wait N, waitfor PATH, print PATH,
                             screenshot FILE, mark NAME, quit), then exit
          --seed N           seed the game's random numbers so a scripted run repeats exactly
          --fps N            frames per second, 1 to 1000 (default 60)
          --fixed-step S     seconds per simulation step, 0.001 to 1 (default 0.02)
          --font FILE        TTF or OTF font for all text
          --gallery DIR      save a picture of every scene and popup to DIR, with an index.html, then exit
          --version          print the game's version
          --redraw           draw every frame whole, changed or not (for measuring a frame's cost)
          --help             show this text
        """;

    /// <summary>Where the steps made from --frames and --screenshot say they came from.</summary>
    private const string CommandLineOrigin = "--frames/--screenshot";

    public required HostOptions Host { get; init; }

    public string? ScriptPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? GalleryPath { get; init; }

    public int? Frames { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>
    /// False for a run that only prints, its help, its version or what is wrong with its options,
    /// so the window can be made before the settings are read and still not be made for nothing.
    /// </summary>
    public static bool WantsWindow(IReadOnlyList<string> args) => ParseOnDefaults(args) is { ShowHelp: false, ShowVersion: false };

    /// <summary>
    /// The help or the version, when that is all the command line asks for; null for a run of the
    /// game, and for a faulty command line, which the run reports in its log.
    /// </summary>
    public static string? TextOnly(IReadOnlyList<string> args) => ParseOnDefaults(args) switch
    {
        { ShowHelp: true } => Usage,
        { ShowVersion: true } => "BauCua " + GameVersion.Full,
        _ => null,
    };

    /// <summary>The command line over the built-in settings, which is enough to tell what kind of run it asks for; null when it is faulty.</summary>
    private static CommandLine? ParseOnDefaults(IReadOnlyList<string> args)
    {
        try
        {
            return Parse(args, HostOptions.From(new GameSettings()));
        }
        catch (OptionsException)
        {
            return null;
        }
    }

    /// <summary>Applies <paramref name="args"/> over <paramref name="baseline"/>; throws <see cref="OptionsException"/> for a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, HostOptions baseline)
    {
        var command = new CommandLine { Host = baseline };
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value() => ++i < args.Count ? args[i] : throw new OptionsException($"{flag} needs a value");
            command = flag switch
            {
                "--screenshot" => command with { ScreenshotPath = Value() },
                "--frames" => command with { Frames = OptionValue.Int(flag, Value(), 1, int.MaxValue) },
                "--script" => command with { ScriptPath = Value() },
                "--seed" => command with { Host = command.Host with { RandomSeed = OptionValue.Int(flag, Value(), int.MinValue, int.MaxValue) } },
                "--fps" => command with { Host = command.Host with { FramesPerSecond = OptionValue.FramesPerSecond(flag, Value()) } },
                "--fixed-step" => command with { Host = command.Host with { FixedStep = OptionValue.FixedStep(flag, Value()) } },
                "--font" => command with { Host = command.Host with { FontPath = Value() } },
                "--redraw" => command with { Host = command.Host with { RedrawEveryFrame = true } },
                "--help" or "-h" => command with { ShowHelp = true },
                "--version" => command with { ShowVersion = true },
                "--gallery" => command with { GalleryPath = Value() },
                _ => throw new OptionsException($"unknown option '{flag}'"),
            };
        }
        return command;
    }

    /// <summary>The steps of an unattended run: the gallery's, or the script's, then those of --frames and --screenshot; null for a normal game.</summary>
    public IReadOnlyList<ScriptStep>? LoadSteps()
    {
        if (GalleryPath is not null)
        {
            if (ScriptPath is not null || ScreenshotPath is not null || Frames is not null)
                throw new OptionsException("--gallery runs its own tour: it takes no --script, --screenshot or --frames");
            return Gallery.Steps(GalleryPath);
        }
        if (ScriptPath is null && ScreenshotPath is null && Frames is null)
            return null;
        var steps = new List<ScriptStep>();
        if (ScriptPath is not null)
            steps.AddRange(ScriptParser.Parse(ReadScript(ScriptPath, Host.MaxScriptBytes)));
        if (ScreenshotPath is not null)
        {
            // The picture is taken in the last frame, so N frames run in all.
            steps.Add(new WaitStep(CommandLineOrigin, (Frames ?? 1) - 1));
            steps.Add(new ScreenshotStep(CommandLineOrigin, ScreenshotPath));
        }
        else if (Frames is { } frames)
        {
            steps.Add(new WaitStep(CommandLineOrigin, frames));
        }
        return steps;
    }

    private static string ReadScript(string path, int maxBytes)
    {
        try
        {
            using var text = new StreamReader(new MemoryStream(BoundedFile.Read(path, maxBytes)), detectEncodingFromByteOrderMarks: true);
            return text.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read script '{path}': {e.Message}");
        }
    }
}
