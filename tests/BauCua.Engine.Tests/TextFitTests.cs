using System.Numerics;

namespace BauCua.Engine.Tests;

public class TextFitTests
{
    [Theory]
    [InlineData(30, 200, 40, 1, 150, 30)] // fits: its own size
    [InlineData(30, 200, 40, 1, 400, 15)] // twice too wide: half the size
    [InlineData(30, 200, 20, 1, 100, 20)] // too tall for its box: the box's height
    [InlineData(20, 300, 60, 4, 200, 60 / 4.45f)] // four lines in a box for two and a half
    [InlineData(20, 100, 100, 2, 300, 20 / 3f)] // a word three times wider than the box keeps its line and shrinks
    [InlineData(0, 100, 100, 1, 0, 0)]
    public void Text_keeps_its_size_when_it_fits_and_shrinks_to_the_box_when_not(float fontSize, float boxWidth, float boxHeight, int lines, float widest, float expected)
    {
        var size = TextFit.Size(fontSize, new Vector2(boxWidth, boxHeight), lines, widest);

        Assert.Equal(expected, size, 0.01f);
        Assert.True(TextFit.BlockHeight(lines, size) <= boxHeight + 0.01f);
        Assert.True(fontSize == 0 || widest * size / fontSize <= boxWidth + 0.01f);
    }
}
