/*
 * Checks SettingsDocument.TryRead, which takes the bytes of a settings file and a list of
 * overrides and gives either complete settings or null. The tests cover the shipped file,
 * overrides laid over it, content that must be refused and a file that is absent. Null is the
 * signal to read value by value instead, so a half-read result must not come back.
 */
using System.Text;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The one-pass read must give what going value by value gives, and leave to that anything it cannot take whole.</summary>
public sealed class SettingsDocumentTests
{
    private static readonly byte[] ShippedFile = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName));

    /// <summary>
    /// Both sides are compared as written JSON, which covers the whole settings tree at once; a
    /// default changed in code but not in the shipped file fails here.
    /// </summary>
    [Fact]
    public void The_shipped_file_reads_in_one_pass_as_the_built_in_defaults() =>
        Assert.Equal(GameJson.Write(new GameSettings()), GameJson.Write(SettingsDocument.TryRead(ShippedFile, [])));

    /// <summary>
    /// Names are split by colons and matched whatever their case. Overriding gold5k must leave
    /// gold10k at its default, so prices are merged rather than replaced as a set.
    /// </summary>
    [Fact]
    public void Overrides_go_over_the_file_in_any_case_and_a_price_joins_the_others()
    {
        var read = SettingsDocument.TryRead(ShippedFile, [new("engine:randomSeed", "7"), new("Tables:BowlSpeed", "2.5"), new("Store:Prices:gold5k", "1 ₫"), new("Server:Url", "http://127.0.0.1:5080")])!;

        Assert.Equal(7, read.Engine.RandomSeed);
        Assert.Equal(2.5f, read.Tables.BowlSpeed);
        Assert.Equal("1 ₫", read.Store.Prices["gold5k"]);
        Assert.Equal(new GameSettings().Store.Prices["gold10k"], read.Store.Prices["gold10k"]);
        Assert.Equal("http://127.0.0.1:5080", read.Server.Url);
    }

    /// <summary>
    /// One fault is enough to refuse the whole file: a name it does not take, text or 60.5 where a
    /// whole number belongs, a number in place of a section, an array at the root, or JSON that is
    /// cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "Engine": { "Frames": 60 } }""")]
    [InlineData("""{ "Engine": { "FramesPerSecond": "many" } }""")]
    [InlineData("""{ "Engine": { "FramesPerSecond": 60.5 } }""")]
    [InlineData("""{ "Engine": 3 }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "Engine": { """)]
    public void Anything_it_cannot_take_whole_is_left_to_the_value_by_value_reading(string file) =>
        Assert.Null(SettingsDocument.TryRead(Encoding.UTF8.GetBytes(file), []));

    /// <summary>
    /// Null bytes stand for no file, which is not a refusal: the result is settings, here with 30
    /// frames per second from the override.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_the_defaults_with_the_overrides() =>
        Assert.Equal(30, SettingsDocument.TryRead(null, [new("Engine:FramesPerSecond", "30")])!.Engine.FramesPerSecond);
}
