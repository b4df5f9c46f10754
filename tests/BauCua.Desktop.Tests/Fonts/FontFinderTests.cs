/*
 * Checks how the game picks its font: which letters a font lacks, which candidate wins, what the
 * log says and which folders are searched. Most tests write small fonts with chosen letters left
 * out and pass them to the chooser in a set order, since the first complete font wins. One test
 * uses the fonts installed on the machine, so it needs a complete one there.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>Which font the game draws with: the first whose character map has every letter the game draws, else the one lacking fewest.</summary>
public sealed class FontFinderTests : IDisposable
{
    /// <summary>
    /// The game's own list of letters, so the tests follow it when it changes.
    /// </summary>
    private static readonly int[] Letters = Lettering.Codepoints;

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void The_check_finds_exactly_the_letters_a_font_has_no_glyph_for(int format)
    {
        var font = Font("some.ttf", format, 'ầ', 'đ', 'ử', '₫');

        // The expected order is by codepoint (U+0111, U+1EA7, U+1EED, U+20AB), not the order in
        // which the letters were left out above. The cast to char is enough because these four fit
        // in 16 bits.
        Assert.Equal(['đ', 'ầ', 'ử', '₫'], FontCoverage.Missing(font, Letters).Select(c => (char)c));
    }

    [Fact]
    public void This_systems_own_font_has_every_letter_and_the_log_says_which_it_took()
    {
        var font = FontFinder.Find(null, Letters, log);

        Assert.NotNull(font);
        Assert.Empty(FontCoverage.Missing(font, Letters));
        var line = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Info, $"font: {font}, which has every letter the game draws"), (line.Level, line.Line));
    }

    [Fact]
    public void A_font_lacking_letters_or_no_font_at_all_is_passed_over_for_the_next_and_the_log_says_why()
    {
        // Lacks three letters, which the log must count and list.
        var arialLike = Font("arial.ttf", 4, 'ầ', 'đ', 'ử');
        var broken = folder.File("broken.ttf");
        File.WriteAllText(broken, "not a font");
        var fifo = folder.File("fifo.ttf");
        // Opening a FIFO to read can block until something writes to it, so a finder that simply
        // opened each candidate would hang here.
        IrregularFiles.Fifo(fifo);
        var whole = Font("whole.otf", 12);
        // Just as complete as the one before it, so choosing "whole" shows that order decides.
        var after = Font("after.ttf", 4);

        // The absent file comes first in the list, yet the refusals in the log begin with the font
        // after it.
        Assert.Equal(whole, FontFinder.Choose([folder.File("absent.ttf"), arialLike, broken, fifo, whole, after], Letters, log));

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        // The expected text stops at the opening bracket, leaving the reason given for the FIFO
        // unchecked.
        Assert.StartsWith(
            $"font: {whole}, which has every letter the game draws; refused {arialLike} (lacks 3 of the {Letters.Length} letters: đ ầ ử), {broken} (it is not a TrueType or OpenType font), {fifo} (",
            line.Line);
    }

    [Fact]
    public void When_no_font_has_every_letter_the_one_lacking_fewest_is_used_and_the_log_says_so_once()
    {
        // The best font stands in the middle, so taking simply the first or the last would fail.
        var lacksFive = Font("five.ttf", 4, 'Ầ', 'ầ', 'Ẩ', 'ẩ', 'đ');
        var lacksOne = Font("one.ttf", 12, 'ử');
        var lacksTwo = Font("two.ttf", 4, 'ử', 'đ');

        Assert.Equal(lacksOne, FontFinder.Choose([lacksFive, lacksOne, lacksTwo], Letters, log));

        var line = Assert.Single(log.Entries);
        // A warning, not an information line as for a complete font, because some letters will be
        // missing on screen.
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"font: no font here has every letter the game draws; using {lacksOne}, which lacks the fewest, 1: ử; refused {lacksFive} (lacks 5", line.Line);
    }

    /// <summary>
    /// Each row gives variables, then the expected folders parted by '|'. Windows may name its
    /// folder by WINDIR or SystemRoot, and without LOCALAPPDATA the user's folder is built from
    /// USERPROFILE.
    /// </summary>
    [Theory]
    [InlineData(HostOS.Windows, @"WINDIR=C:\Windows;LOCALAPPDATA=C:\Users\an\AppData\Local", @"C:\Windows\Fonts|C:\Users\an\AppData\Local\Microsoft\Windows\Fonts")]
    [InlineData(HostOS.Windows, @"SystemRoot=D:\Win;USERPROFILE=D:\Users\an", @"D:\Win\Fonts|D:\Users\an\AppData\Local\Microsoft\Windows\Fonts")]
    [InlineData(HostOS.MacOS, "HOME=/Users/an", "/System/Library/Fonts|/System/Library/Fonts/Supplemental|/Library/Fonts|/Users/an/Library/Fonts")]
    [InlineData(HostOS.Linux, "HOME=/home/an", "/usr/share/fonts|/usr/local/share/fonts|/home/an/.local/share/fonts|/home/an/.fonts")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME=/data;HOME=/home/an", "/usr/share/fonts|/usr/local/share/fonts|/data/fonts|/home/an/.fonts")]
    public void Fonts_are_looked_for_in_the_systems_folders_and_then_the_users(HostOS os, string variables, string expected)
    {
        var environment = variables.Split(';').Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);

        // Compared in order, system folders before the user's, because order decides between
        // equally complete fonts.
        Assert.Equal(expected.Split('|'), FontFinder.FontFolders(os, environment.GetValueOrDefault));
    }

    /// <summary>A font with every letter the game draws but <paramref name="lacking"/>.</summary>
    private string Font(string name, int format, params char[] lacking)
    {
        var path = folder.File(name);
        // Except removes the lacking letters and leaves the rest of the game's letters mapped.
        TestFont.Write(path, Letters.Except(lacking.Select(c => (int)c)), format);
        return path;
    }
}
