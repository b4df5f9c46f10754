/*
 * Checks the ranges TextLines.Break writes into a list, with a measure of ten units per character
 * so that each break can be counted by hand. Expected lines are joined by '|', and an empty piece
 * means an empty line.
 */
namespace BauCua.Engine.Tests;

public class TextLinesTests
{
    // Every character ten units wide, so a box of 100 holds ten of them.
    private static float Monospace(ReadOnlySpan<char> text) => text.Length * 10;

    /// <summary>
    /// "one two three" would be 130 wide, so the line breaks before "three", while "three four" is
    /// exactly 100 and still fits.
    /// </summary>
    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("exactly 10", 100, "exactly 10")]
    [InlineData("one two three four", 100, "one two|three four")]
    [InlineData("Bốc Thăm May Mắn\nGấu bông", 1000, "Bốc Thăm May Mắn|Gấu bông")]
    [InlineData("first\nsecond line here", 100, "first|second|line here")]
    [InlineData("a\n\nb", 100, "a||b")]
    [InlineData("ends with a break\n", 1000, "ends with a break|")]
    [InlineData("unbreakablewordhere then", 100, "unbreakablewordhere|then")]
    [InlineData("spaced    out    words", 100, "spaced|out|words")]
    [InlineData("  leading and trailing  ", 1000, "leading and trailing")]
    [InlineData("", 100, "")]
    public void Lines_break_at_line_breaks_and_before_a_word_that_would_overflow(string text, float width, string expected)
    {
        var lines = new List<Range>();

        TextLines.Break(text, width, Monospace, lines);

        Assert.Equal(expected.Split('|'), lines.Select(r => text[r]));
    }

    [Fact]
    public void The_list_is_refilled_not_appended_to()
    {
        var lines = new List<Range>();
        TextLines.Break("one two three", 50, Monospace, lines);

        TextLines.Break("solo", 50, Monospace, lines);

        // A range left from the first text, such as 4..7, would run past the end of "solo" and
        // throw here.
        Assert.Equal(["solo"], lines.Select(r => "solo"[r]));
    }
}
