/*
 * Draws a deer in a 100 by 100 frame in layers of depth: far legs and antlers, then the body, its
 * markings, and the near legs. DrawLegs therefore runs twice, once on either side of the body,
 * with its flag choosing both the pose and the shade. AnimalPictures.Paint supplies the layer,
 * scale, outline and shadow.
 */
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Nai: a spotted brown deer in profile, antlers up, facing right.</summary>
internal static class DeerArt
{
    private static readonly Color32 Coat = Color32.FromHex(0xB8692E);
    private static readonly Color32 CoatDark = Color32.FromHex(0x7E3F17);
    private static readonly Color32 Belly = Color32.FromHex(0xF1C98E);
    private static readonly Color32 Antler = Color32.FromHex(0x8A5A2E);
    private static readonly Color32 Hoof = Color32.FromHex(0x3A2012);

    public static void Draw(PixelCanvas c)
    {
        DrawLegs(c, far: true);
        DrawAntlers(c);
        // Torso, neck and head are joined into one shape so that a single fill leaves no seams.
        // The gradient holds Coat for three quarters of the way from y = 30 to 72, then darkens
        // below about 61.5.
        var body = Blob(18, 52, 26, 44, 44, 43, 60, 44, 70, 47, 76, 56, 68, 68, 46, 71, 27, 68, 17, 60)
            .Add(Blob(62, 52, 66, 38, 71, 27, 80, 26, 84, 36, 79, 52, 72, 60))
            .Add(Blob(71, 24, 77, 16, 86, 16, 93, 22, 96, 27, 92, 31, 83, 31, 75, 29));
        c.Fill(body, Brush.Linear(V(0, 30), V(0, 72), (0f, Coat), (0.75f, Coat), (1f, CoatDark)));
        // The ellipse reaches y = 76, below the torso; Atop trims it to what is painted so far,
        // and the near legs, coming later, stay free of it.
        c.Fill(Ellipse(V(47, 70), 22, 6), Belly, BlendMode.Atop);
        c.Fill(Ellipse(V(84, 30), 9, 3.5f, 0.2f), Belly, BlendMode.Atop);
        c.Fill(Ellipse(V(73, 17), 7, 3, -0.45f), CoatDark);
        c.Fill(Ellipse(V(73.5f, 17), 4.5f, 1.5f, -0.45f), Belly);
        c.Fill(Ellipse(V(16, 52), 4, 5.5f, -0.4f), Color32.White);
        foreach (var (x, y, r) in Spots)
            c.Fill(Circle(x, y, r), Color32.White, BlendMode.Atop, 0.92f);
        DrawLegs(c, far: false);
        c.Fill(Circle(94.5f, 26, 2.2f), Hoof);
        Features.Eye(c, 84, 22, 2.1f);
        Features.Gloss(c, 45, 48, 18, 3.5f, 0, 0.25f);
    }

    private static readonly (float X, float Y, float R)[] Spots =
    [
        (31, 52, 2.2f), (39, 49, 2.6f), (48, 48.5f, 2.4f), (57, 49.5f, 2.3f), (65, 51, 2f),
        (35, 58, 1.9f), (44, 56, 2.1f), (53, 56.5f, 2f), (61, 58, 1.8f), (27, 58, 1.7f),
    ];

    private static void DrawAntlers(PixelCanvas c)
    {
        // Both antlers are rooted at about y = 17 to 18, inside the head painted afterwards, which
        // hides their blunt ends. Side tines begin on or close to a main beam.
        var antler = Stroke(Spline(77, 18, 73, 10, 66, 4, 61, 3), 3.4f, 2)
            .Add(Stroke(Spline(73.5f, 11, 76, 5, 75, 1), 2.6f, 1.6f))
            .Add(Stroke(Spline(68, 5.5f, 66, 1.5f), 2.2f, 1.5f))
            .Add(Stroke(Spline(82, 17, 86, 9, 92, 4, 96, 3), 3.4f, 2))
            .Add(Stroke(Spline(86.5f, 9.5f, 86, 3, 88, 0.5f), 2.6f, 1.6f))
            .Add(Stroke(Spline(92, 4.5f, 95, 9), 2.2f, 1.5f));
        c.Fill(antler, Antler);
    }

    private static void DrawLegs(PixelCanvas c, bool far)
    {
        var legs = far
            ? new[] { Spline(34, 62, 33, 78, 35, 91), Spline(62, 62, 61, 78, 59, 91) }
            : [Spline(25, 60, 22, 74, 26, 80, 25, 92), Spline(69, 60, 69, 76, 70, 92)];
        foreach (var leg in legs)
        {
            c.Fill(Stroke(leg, 7, 3.6f), far ? CoatDark : Coat);
            // Taking the hoof's place from the curve's last point keeps it attached when a leg's
            // path is changed.
            var end = leg[^1];
            c.Fill(Ellipse(end + V(0.5f, 0.5f), 3, 2.2f), Hoof);
        }
    }
}
