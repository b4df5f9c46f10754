/*
 * Runs a small audit of both games, paints its return chart and probes single pixels where the
 * bars must be. The test recomputes the chart's layout for itself, so moving a bar or changing the
 * scale in the painter must be matched here. The same results are then saved to a temporary file,
 * of which only the PNG signature is checked.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Audit.Tests;

public class ChartTests
{
    private static Color32 At(Sprite sprite, int x, int y)
    {
        // Pixels lie row by row from the top, four bytes each in the order red, green, blue,
        // alpha.
        var i = (y * sprite.Width + x) * 4;
        return new Color32(sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2], sprite.Pixels[i + 3]);
    }

    [Fact]
    public void Each_square_gets_a_gold_measured_bar_and_a_blue_exact_bar_as_tall_as_its_return()
    {
        var games = FairnessAudit.Run(new AuditOptions(100_000, 5, null, 4)).Games;
        var chart = ReturnChart.Paint(games);
        var file = Path.Combine(Path.GetTempPath(), $"audit-chart-{Guid.NewGuid():N}.png");

        // Thirteen slots between x 50 and 1250, the seventh left empty; the scale runs from y 540 (0 %) up to y 40 (120 %).
        static float Y(double share) => 540 - (float)share / 1.2f * 500;
        var slot = 1200f / 13;
        var squares = games.SelectMany(g => g.Squares).ToList();
        for (var i = 0; i < squares.Count; i++)
        {
            // Squares from the seventh on shift one slot right, past the gap: square 0 centres on
            // x 96, square 6 on x 742.
            var centre = 50 + (i + (i >= 6 ? 1 : 0) + 0.5f) * slot;
            var exactX = (int)(centre + 2 + slot * 0.17f);
            var measuredX = (int)(centre - 2 - slot * 0.17f - 6);
            var exactTop = Y(squares[i].Exact.Value);
            // Y grows downwards, so 6 pixels below the top is inside the bar and 6 above is
            // outside; the two probes pin its height.
            Assert.Equal(Palette.PorcelainBlue, At(chart, exactX, (int)exactTop + 6));
            Assert.NotEqual(Palette.PorcelainBlue, At(chart, exactX, (int)exactTop - 6));
            Assert.Equal(Palette.Gold, At(chart, measuredX, (int)Y(squares[i].Measured) + 20));

            // Below, the difference in half-widths of the interval, 80 pixels each either side of y 680.
            var deviation = (squares[i].Measured - squares[i].Exact.Value) / (squares[i].High - squares[i].Measured);
            // Smaller deviations are skipped as too near the axis to probe: at 0.15 the bar is 12
            // pixels tall and its middle only 6 from y 680.
            if (Math.Abs(deviation) > 0.15)
                Assert.Equal(Palette.Gold, At(chart, (int)centre, (int)(680 - 80 * deviation / 2)));
        }

        ReturnChart.Save(games, file);
        var png = File.ReadAllBytes(file);
        File.Delete(file);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
