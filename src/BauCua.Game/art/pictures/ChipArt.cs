using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>One chip's colours: the body with its edge stripes and the ring around the plain centre.</summary>
internal sealed record ChipStyle(string Value, Color32 Body, Color32 Stripe);

/// <summary>
/// Casino chips with six edge stripes, a bright ring and a plain cream inlay in the middle where
/// the game writes the value, so one dark text colour reads on every chip.
/// </summary>
internal static class ChipArt
{
    public static readonly IReadOnlyList<ChipStyle> Styles =
    [
        new("10k", Color32.FromHex(0xE9E5DC), Color32.FromHex(0x7B8494)),
        new("20k", Color32.FromHex(0xD32A2A), Color32.White),
        new("50k", Color32.FromHex(0x23924A), Color32.White),
        new("100k", Color32.FromHex(0x2357C2), Color32.White),
        new("200k", Color32.FromHex(0x1E1C22), Palette.Gold),
        new("500k", Color32.FromHex(0x6C2BB0), Palette.Gold),
    ];

    private const int Stripes = 6;
    private static readonly Vector2 Centre = V(50, 49);

    public static void Paint(PixelCanvas c, ChipStyle style)
    {
        using var box = c.PushBox(0, 0, c.Width);
        c.Fill(Circle(50, 52, 47), Palette.Shadow);
        c.Fill(Circle(50, 51.5f, 46), Tint.Lighten(style.Body, -0.45f));
        c.Fill(Circle(50, 49, 46), Brush.Radial(V(40, 38), V(62, 62), (0f, Tint.Lighten(style.Body, 0.18f)), (0.7f, style.Body), (1f, Tint.Lighten(style.Body, -0.22f))));
        for (var i = 0; i < Stripes; i++)
        {
            var angle = i * MathF.Tau / Stripes - MathF.PI / 2;
            c.Fill(Sector(angle - 0.2f, angle + 0.2f, 34, 46), style.Stripe, BlendMode.Atop);
        }
        c.Fill(Ring(50, 49, 46, 44.8f), Tint.Lighten(style.Body, -0.4f), opacity: 0.7f);
        c.Fill(Ring(50, 49, 33.5f, 30), style.Stripe);
        c.Fill(Circle(50, 49, 30), Brush.Radial(V(44, 42), V(36, 36), (0f, Color32.White), (1f, Palette.Cream)));
        c.Fill(Ring(50, 49, 27, 26), style.Body, opacity: 0.6f);
        Features.Gloss(c, 36, 30, 22, 8, -0.6f, 0.22f);
    }

    private static VectorShape Sector(float from, float to, float inner, float outer)
    {
        var points = new List<Vector2>(Curves.Arc(Centre, outer + 1, from, to));
        var back = Curves.Arc(Centre, inner, from, to);
        Array.Reverse(back);
        points.AddRange(back);
        return Polygon(points);
    }
}
