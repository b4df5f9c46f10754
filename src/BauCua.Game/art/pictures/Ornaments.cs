using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>The shared festive trimmings: gold-framed red tiles, gold lines, blossoms and diamonds.</summary>
internal static class Ornaments
{
    public static Brush GoldMetal(float top, float bottom) =>
        Brush.Linear(V(0, top), V(0, bottom), (0f, Palette.LightGold), (0.45f, Palette.Gold), (1f, Palette.DarkGold));

    /// <summary>A thin outline following a rounded rectangle.</summary>
    public static VectorShape RoundOutline(float x, float y, float w, float h, float r, float thickness) =>
        RoundRect(x, y, w, h, r).Cut(RoundRect(x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness, MathF.Max(r - thickness, 0)));

    /// <summary>
    /// A red lacquer tile in a bevelled gold frame filling the canvas, with a fine inner gold line
    /// and diamonds in the corners.
    /// </summary>
    public static void FramedTile(PixelCanvas c, float radius)
    {
        float w = c.Width, h = c.Height;
        c.Fill(RoundRect(2, 3, w - 4, h - 4, radius), Palette.Shadow);
        c.Fill(RoundRect(2, 2, w - 4, h - 5, radius), GoldMetal(2, h - 3));
        c.Fill(RoundRect(10, 10, w - 20, h - 21, radius - 6), Brush.Linear(V(0, 10), V(0, h - 11), Palette.DarkGold, Palette.LightGold));
        c.Fill(RoundRect(13, 13, w - 26, h - 27, radius - 8),
            Brush.Radial(V(w / 2, h * 0.4f), V(w * 0.7f, h * 0.75f), (0f, Palette.Red), (1f, Palette.DeepRed)));
        c.Fill(RoundOutline(21, 21, w - 42, h - 43, radius - 14, 2), Palette.Gold, opacity: 0.8f);
        foreach (var corner in new[] { V(21, 21), V(w - 21, 21), V(21, h - 22), V(w - 21, h - 22) })
            c.Fill(Diamond(corner, 6), Palette.Gold);
    }

    public static VectorShape Diamond(Vector2 centre, float size) =>
        Polygon(centre.X, centre.Y - size, centre.X + size, centre.Y, centre.X, centre.Y + size, centre.X - size, centre.Y);

    /// <summary>A five-petal plum blossom, the Tết flower, as one shape.</summary>
    public static VectorShape Blossom(Vector2 centre, float size, float angle = 0)
    {
        var flower = new VectorShape();
        for (var i = 0; i < 5; i++)
        {
            var (s, co) = MathF.SinCos(angle + i * MathF.Tau / 5);
            flower.Add(Circle(centre.X + co * size * 0.55f, centre.Y + s * size * 0.55f, size * 0.45f));
        }
        return flower;
    }

    public static void BlossomWithHeart(PixelCanvas c, Vector2 centre, float size, Color32 petals, Color32 heart, float angle = 0)
    {
        c.Fill(Blossom(centre, size, angle), petals);
        c.Fill(Circle(centre.X, centre.Y, size * 0.3f), heart);
    }

    /// <summary>A ring of small shapes evenly around a circle, for rims and borders.</summary>
    public static VectorShape Around(Vector2 centre, float radius, int count, Func<Vector2, float, VectorShape> make)
    {
        var ring = new VectorShape();
        for (var i = 0; i < count; i++)
        {
            var angle = i * MathF.Tau / count;
            var (s, co) = MathF.SinCos(angle);
            ring.Add(make(centre + new Vector2(co, s) * radius, angle));
        }
        return ring;
    }

    /// <summary>Fills <paramref name="shape"/> as raised relief: lit from the top left, shaded below right.</summary>
    public static void Emboss(PixelCanvas c, VectorShape shape, Color32 light, Color32 dark, Color32 face)
    {
        var step = 100f / c.Width * 1.2f;
        using (c.Push(Matrix3x2.CreateTranslation(-step, -step)))
            c.Fill(shape, light);
        using (c.Push(Matrix3x2.CreateTranslation(step, step)))
            c.Fill(shape, dark);
        c.Fill(shape, face);
    }

    public static VectorShape SquareHole(float x, float y, float half) =>
        Polygon(x - half, y - half, x + half, y - half, x + half, y + half, x - half, y + half);

    public static VectorShape SquareFrame(float x, float y, float outer, float inner) =>
        SquareHole(x, y, outer).Cut(SquareHole(x, y, inner));

    /// <summary>Four small petals pointing out from the centre, top, right, bottom and left.</summary>
    public static VectorShape Petals(float x, float y, float distance, float size) =>
        Around(V(x, y), distance, 4, (at, angle) => Ellipse(at, size * 1.4f, size * 0.8f, angle));
}
