using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using StbImageWriteSharp;
using static BauCua.Game.VectorShape;

namespace BauCua.Audit;

/// <summary>
/// A bar chart, painted with the game's own painter: for every square, left to right as the
/// report lists them, the measured return (gold, its interval as a dark whisker) beside the
/// exact one (blue), over gridlines at every quarter of the stake and a red line at 100 %.
/// The two games lie on bands of their own. Below, where a difference of a tenth of a percent
/// can be seen, each square's measured return less the exact one, in half-widths of its
/// interval: a bar that stays between the two red lines passes.
/// </summary>
internal static class ReturnChart
{
    private const int Width = 1280;
    private const int Height = 800;
    private const float Left = 50, Right = Width - 30, Top = 40, Bottom = 540;

    /// <summary>The lower panel's middle (no difference) and the height of one interval half-width.</summary>
    private const float DeviationMiddle = 680, HalfWidth = 80;

    /// <summary>The top of the scale: the best square returns 100 %, so 120 % leaves room above it.</summary>
    private const float Ceiling = 1.2f;

    private static readonly Color32 Measured = Palette.Gold;
    private static readonly Color32 Exact = Palette.PorcelainBlue;

    public static void Save(IReadOnlyList<GameResult> games, string file)
    {
        var sprite = Paint(games);
        var path = Path.GetFullPath(file);
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(sprite.Pixels, sprite.Width, sprite.Height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    public static Sprite Paint(IReadOnlyList<GameResult> games)
    {
        using var c = new PixelCanvas(Width, Height);
        c.Fill(RoundRect(0, 0, Width, Height, 0), Palette.Parchment);
        // One empty slot between two games.
        var slots = games.Sum(g => g.Squares.Count) + games.Count - 1;
        var slot = (Right - Left) / slots;
        var bandTints = new[] { Palette.Red.WithAlpha(28), Palette.Jade.WithAlpha(28) };
        var first = 0;
        for (var g = 0; g < games.Count; g++)
        {
            var count = games[g].Squares.Count;
            c.Fill(RoundRect(Left + first * slot, Top, count * slot, Bottom - Top, 12), bandTints[g % bandTints.Length]);
            first += count + 1;
        }
        for (var quarter = 1; quarter * 0.25f < Ceiling; quarter++)
        {
            var y = Y(quarter * 0.25f);
            c.Fill(Line(new Vector2(Left, y), new Vector2(Right, y), quarter == 4 ? 3 : 1), quarter == 4 ? Palette.DeepRed : Palette.Ink.WithAlpha(70));
        }
        first = 0;
        foreach (var game in games)
        {
            for (var i = 0; i < game.Squares.Count; i++)
                Bars(c, game.Squares[i], Left + (first + i + 0.5f) * slot, slot);
            first += game.Squares.Count + 1;
        }
        c.Fill(Line(new Vector2(Left, Bottom), new Vector2(Right, Bottom), 3), Palette.Ink);
        Deviations(c, games, slot);
        Legend(c);
        return c.ToSprite("audit chart");
    }

    private static void Bars(PixelCanvas c, SquareResult square, float centre, float slot)
    {
        var bar = slot * 0.34f;
        var measuredX = centre - bar - 2;
        var exactX = centre + 2;
        c.Fill(RoundRect(measuredX, Y((float)square.Measured), bar, Bottom - Y((float)square.Measured), 4), Measured);
        c.Fill(RoundRect(exactX, Y((float)square.Exact.Value), bar, Bottom - Y((float)square.Exact.Value), 4), Exact);
        var whiskerX = measuredX + bar / 2;
        var (low, high) = (Y((float)square.Low), Y((float)square.High));
        var ink = square.Holds ? Palette.Ink : Palette.Red;
        c.Fill(Line(new Vector2(whiskerX, low), new Vector2(whiskerX, high), 3), ink);
        c.Fill(Line(new Vector2(whiskerX - 8, low), new Vector2(whiskerX + 8, low), 3), ink);
        c.Fill(Line(new Vector2(whiskerX - 8, high), new Vector2(whiskerX + 8, high), 3), ink);
    }

    private static void Deviations(PixelCanvas c, IReadOnlyList<GameResult> games, float slot)
    {
        c.Fill(Line(new Vector2(Left, DeviationMiddle), new Vector2(Right, DeviationMiddle), 2), Palette.Ink);
        foreach (var limit in new[] { -HalfWidth, HalfWidth })
            c.Fill(Line(new Vector2(Left, DeviationMiddle + limit), new Vector2(Right, DeviationMiddle + limit), 2), Palette.DeepRed);
        var first = 0;
        foreach (var game in games)
        {
            for (var i = 0; i < game.Squares.Count; i++)
            {
                var square = game.Squares[i];
                var deviation = Math.Clamp((float)((square.Measured - square.Exact.Value) / (square.High - square.Measured)), -1.6f, 1.6f);
                var centre = Left + (first + i + 0.5f) * slot;
                var top = DeviationMiddle - MathF.Max(deviation, 0) * HalfWidth;
                var height = MathF.Max(MathF.Abs(deviation) * HalfWidth, 2);
                c.Fill(RoundRect(centre - slot * 0.2f, top, slot * 0.4f, height, 3), square.Holds ? Measured : Palette.Red);
            }
            first += game.Squares.Count + 1;
        }
    }

    private static void Legend(PixelCanvas c)
    {
        c.Fill(RoundRect(Left, 10, 40, 20, 4), Measured);
        c.Fill(RoundRect(Left + 60, 10, 40, 20, 4), Exact);
    }

    private static float Y(float value) => Bottom - Math.Clamp(value, 0, Ceiling) / Ceiling * (Bottom - Top);
}
