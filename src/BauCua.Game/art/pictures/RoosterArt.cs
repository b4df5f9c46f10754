/*
 * Draw layers the rooster from back to front: tail and legs first, then the body that hides their
 * roots, and last the wing, comb, beak, wattle, eye and gloss. The order of the calls therefore
 * matters as much as the shapes. Points lie within 0 to 100 and no box is pushed here, so the
 * caller sets the scale.
 */
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Gà: a proud rooster facing left, red comb and wattle, golden body, dark sickle tail.</summary>
internal static class RoosterArt
{
    private static readonly Color32 Gold = Color32.FromHex(0xFFC23A);
    private static readonly Color32 Orange = Color32.FromHex(0xF07A1A);
    private static readonly Color32 Rust = Color32.FromHex(0xB8401A);
    private static readonly Color32 Comb = Color32.FromHex(0xE5202E);
    private static readonly Color32 Beak = Color32.FromHex(0xFFD23F);
    private static readonly Color32 TailGreen = Color32.FromHex(0x1F6F5C);
    private static readonly Color32 TailDark = Color32.FromHex(0x173A3A);

    public static void Draw(PixelCanvas c)
    {
        DrawTail(c);
        DrawLegs(c);
        // Head and body are joined into one shape so that a single gradient runs through both
        // without a seam at the neck.
        var body = Blob(30, 34, 24, 46, 26, 60, 36, 71, 52, 76, 66, 72, 76, 60, 74, 48, 60, 46, 46, 44, 40, 32, 38, 22)
            .Add(Circle(30, 22, 10));
        c.Fill(body, Brush.Linear(V(30, 14), V(58, 76), (0f, Gold), (0.45f, Orange), (1f, Rust)));
        c.Fill(Blob(24, 24, 38, 20, 44, 36, 40, 46, 28, 44), Gold, BlendMode.Atop, 0.7f);
        c.Fill(Blob(44, 52, 60, 48, 72, 54, 68, 64, 54, 66), Brush.Linear(V(44, 50), V(70, 64), Orange, Rust));
        foreach (var x in new[] { 52f, 58f, 64f })
            c.Fill(Stroke(Spline(x - 4, 58, x, 62, x + 5, 61), 1.4f), Rust, opacity: 0.8f);
        // The comb's base, at y 17, lies below the top of the head circle at y 12, so it must be
        // painted after the body to show whole.
        c.Fill(Blob(20, 15, 22, 7, 27, 11, 30, 3, 34, 10, 39, 5, 40, 13, 37, 17, 24, 17), Brush.Linear(V(0, 3), V(0, 17), Comb, Palette.DeepRed));
        c.Fill(Polygon(22, 20, 10, 24.5f, 22, 28.5f), Beak);
        // A darker lower half, kept inside the beak's outline so that the brighter colour still
        // edges it.
        c.Fill(Polygon(21, 24.5f, 12, 24.5f, 21, 27.5f), Color32.FromHex(0xE8A317));
        c.Fill(Blob(21, 28, 25, 31, 25, 38, 21, 40, 18, 36, 18, 31), Comb);
        Features.Eye(c, 28, 21, 2.2f, 3.6f);
        Features.Gloss(c, 36, 56, 7, 10, 0.4f, 0.3f);
    }

    private static void DrawTail(PixelCanvas c)
    {
        // Each path is a flat list of x, y pairs starting inside the body, at x 66 to 70. Later
        // entries overlap earlier ones, and every feather tapers from its own width to 2.2.
        var feathers = new (Color32 Colour, float[] Path, float Width)[]
        {
            (TailDark, [66, 56, 78, 30, 90, 22, 97, 34, 95, 50], 9),
            (TailGreen, [68, 54, 76, 24, 84, 10, 94, 14], 8),
            (Comb, [68, 58, 86, 44, 96, 58], 6),
            (TailGreen, [70, 58, 84, 36, 92, 40, 94, 60], 6),
        };
        foreach (var (colour, path, width) in feathers)
            c.Fill(Stroke(Spline(path), width, 2.2f), colour);
    }

    private static void DrawLegs(PixelCanvas c)
    {
        foreach (var x in new[] { 46f, 58f })
        {
            // The leg starts at y 70, inside the body. For x = 46 the ankle is (45, 88) and the
            // toes end at (38, 92), (51, 93) and (44, 94).
            var leg = Stroke([V(x, 70), V(x - 1, 88)], 3.6f)
                .Add(Stroke([V(x - 1, 88), V(x - 8, 92)], 2.6f))
                .Add(Stroke([V(x - 1, 88), V(x + 5, 93)], 2.6f))
                .Add(Stroke([V(x - 1, 88), V(x - 2, 94)], 2.6f));
            c.Fill(leg, Beak);
        }
    }
}
