/*
 * Checks how SettingsLoader.Load layers settings: built-in defaults, then the file, then
 * environment variables. The Load helper writes an optional file to a temporary folder and passes
 * a made-up environment, so the real one plays no part. The tests look both at the resulting
 * settings and at the log, since a value that cannot be used must be reported and leave the layer
 * below in force. Whole settings are compared through their JSON text.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Names only some values of each section, so the tests can tell a value from the file (Width
    /// 800) from a default beside it (Height 720). It hides System.IO.File within this class, which
    /// is why Load spells that out.
    /// </summary>
    private const string File =
        """
        {
          "Engine": { "RandomSeed": 7, "FixedStep": 0.05 },
          "Window": { "Width": 800 },
          "Store": { "Prices": { "gold5k": "1 ₫" } }
        }
        """;

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A null file writes nothing, so the loader meets a path that does not exist. A name given
    /// twice makes ToDictionary throw. Each call within a test adds to the same log.
    /// </summary>
    private GameSettings Load(string? file, params (string Name, string Value)[] environment)
    {
        var path = folder.File("settings.json");
        if (file is not null)
            System.IO.File.WriteAllText(path, file);
        return SettingsLoader.Load(path, environment.ToDictionary(e => e.Name, e => e.Value), log);
    }

    /// <summary>
    /// Guards against the shipped file and the defaults in code drifting apart: a default changed
    /// in one must be changed in the other. The empty log also shows that every value in the file
    /// was accepted.
    /// </summary>
    [Fact]
    public void The_shipped_file_holds_the_built_in_defaults()
    {
        var shipped = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName), new Dictionary<string, string>(), log);

        Assert.Empty(log.Entries);
        Assert.Equal(GameJson.Write(new GameSettings()), GameJson.Write(shipped));
    }

    [Fact]
    public void File_values_replace_the_defaults_they_name_and_only_those()
    {
        var settings = Load(File);

        Assert.Empty(log.Entries);
        Assert.Equal(7, settings.Engine.RandomSeed);
        Assert.Equal(0.05f, settings.Engine.FixedStep);
        Assert.Equal(800, settings.Window.Width);
        Assert.Equal(720, settings.Window.Height);
        Assert.Equal("1 ₫", settings.Store.Prices["gold5k"]);
        Assert.Equal("44.000 ₫", settings.Store.Prices["gold10k"]);
    }

    /// <summary>
    /// After the prefix, a double underscore steps down one level, so BAUCUA_Store__Prices__gold1m
    /// sets one price and leaves gold5k from the file. Case does not matter, as
    /// baucua_window__height shows. Window__Width lacks the prefix and is ignored, so the width
    /// stays 800.
    /// </summary>
    [Fact]
    public void Environment_variables_with_the_prefix_override_the_file()
    {
        var settings = Load(
            File,
            ("BAUCUA_Engine__RandomSeed", "42"),
            ("baucua_window__height", "600"),
            ("BAUCUA_Store__Prices__gold1m", "9.999.000 ₫"),
            ("BAUCUA_Promotion__FeedUrl", "http://127.0.0.1:9/feed.json"),
            ("Window__Width", "1"));

        Assert.Empty(log.Entries);
        Assert.Equal(42, settings.Engine.RandomSeed);
        Assert.Equal(600, settings.Window.Height);
        Assert.Equal(800, settings.Window.Width);
        Assert.Equal("9.999.000 ₫", settings.Store.Prices["gold1m"]);
        Assert.Equal("1 ₫", settings.Store.Prices["gold5k"]);
        Assert.Equal("http://127.0.0.1:9/feed.json", settings.Promotion.FeedUrl);
    }

    [Fact]
    public void An_empty_override_clears_the_seed()
    {
        Assert.Null(Load(File, ("BAUCUA_Engine__RandomSeed", "")).Engine.RandomSeed);
    }

    /// <summary>
    /// A missing file is only a warning, since the game can run without one; a file that is there
    /// but cannot be read as a JSON object is an error. Either way there is a single entry naming
    /// the file, and the override still applies.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Warning)]
    [InlineData("{", LogLevel.Error)]
    [InlineData("", LogLevel.Error)]
    [InlineData("[1, 2]", LogLevel.Error)]
    [InlineData("Width = 800", LogLevel.Error)]
    public void A_missing_or_malformed_file_gives_the_defaults_and_still_takes_overrides(string? file, LogLevel level)
    {
        var settings = Load(file, ("BAUCUA_Window__Width", "640"));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Contains("settings.json", entry.Line, StringComparison.Ordinal);
        var expected = new GameSettings();
        expected.Window.Width = 640;
        Assert.Equal(GameJson.Write(expected), GameJson.Write(settings));
    }

    /// <summary>
    /// The rows cover text that is no number, values out of range, NaN and Infinity, a section
    /// given a plain value, an unknown name, a folder name that climbs out with "..", and an
    /// endpoint that is refused. Several sit at a limit's edge: Window__Width is refused at 0 as
    /// well as at 100000.
    /// </summary>
    [Theory]
    [InlineData("BAUCUA_Engine__RandomSeed", "abc")]
    [InlineData("BAUCUA_Engine__FixedStep", "0")]
    [InlineData("BAUCUA_Engine__FixedStep", "NaN")]
    [InlineData("BAUCUA_Engine", "1")]
    [InlineData("BAUCUA_Engine__RandomSeeds", "1")]
    [InlineData("BAUCUA_Ads__VideoFailRate", "1.5")]
    [InlineData("BAUCUA_Game__DataFolderName", "../elsewhere")]
    [InlineData("BAUCUA_Social__GraphEndpoint", "http://graph.example/social")]
    [InlineData("BAUCUA_Engine__FixedStep", "1e-10")]
    [InlineData("BAUCUA_Engine__FixedStep", "Infinity")]
    [InlineData("BAUCUA_Engine__MaxFrameTime", "Infinity")]
    [InlineData("BAUCUA_Engine__FramesPerSecond", "2000000000")]
    [InlineData("BAUCUA_Window__Width", "100000")]
    [InlineData("BAUCUA_Window__Width", "2147483647")]
    [InlineData("BAUCUA_Window__Width", "0")]
    [InlineData("BAUCUA_Tables__BowlSpeed", "0")]
    [InlineData("BAUCUA_Tables__BowlSpeed", "-1")]
    [InlineData("BAUCUA_Tables__BowlSpeed", "NaN")]
    [InlineData("BAUCUA_Tables__ShakeSpeed", "Infinity")]
    [InlineData("BAUCUA_Tables__ShakeAmount", "NaN")]
    [InlineData("BAUCUA_Http__TimeoutSeconds", "Infinity")]
    [InlineData("BAUCUA_Http__TimeoutSeconds", "1e308")]
    [InlineData("BAUCUA_Http__MaxBodyBytes", "0")]
    [InlineData("BAUCUA_Ads__VideoSeconds", "Infinity")]
    [InlineData("BAUCUA_Ads__InterstitialFillRate", "NaN")]
    [InlineData("BAUCUA_Sound__Volume", "1.5")]
    [InlineData("BAUCUA_Sound__Volume", "-0.1")]
    [InlineData("BAUCUA_Sound__Volume", "NaN")]
    [InlineData("BAUCUA_Files__MaxPreferencesBytes", "-1")]
    [InlineData("BAUCUA_Log__MaxFileBytes", "-1")]
    [InlineData("BAUCUA_Log__MaxLineBytes", "10")]
    [InlineData("BAUCUA_Promotion__MaxFeedBytes", "-1")]
    [InlineData("BAUCUA_LuckyDraw__LowestNumber", "100")]
    [InlineData("BAUCUA_LuckyDraw__MaxTextLength", "-1")]
    public void A_bad_override_is_logged_and_the_file_value_stays(string name, string value)
    {
        // Both loads share one log, so this one must log nothing for the single warning below to
        // belong to the bad override.
        var expected = Load(File, ("BAUCUA_Window__Height", "600"));

        // The good height goes along with the bad value, so equal results show that one bad
        // override does not stop the others from being applied.
        var settings = Load(File, (name, value), ("BAUCUA_Window__Height", "600"));

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(value, warning.Line, StringComparison.Ordinal);
        Assert.Equal(GameJson.Write(expected), GameJson.Write(settings));
    }

    [Fact]
    public void A_bad_value_in_the_file_is_skipped_and_its_neighbours_are_read()
    {
        var settings = Load("""{ "Window": { "Width": "wide", "Height": 600 }, "Wndow": { "Width": 1 } }""");

        // One warning is for "wide", which is no number, and one for the unknown section "Wndow".
        // The width falls back to its default of 1280, while the height beside it is still read.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(1280, settings.Window.Width);
        Assert.Equal(600, settings.Window.Height);
    }
}
