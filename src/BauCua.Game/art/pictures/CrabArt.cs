/*
 * Draws a crab in a 100 by 100 frame, back to front: legs, arms, claws and eye stalks first, then
 * the shell over their inner ends, then markings and eyes. Only the left limbs are described; Both
 * adds their reflection about x = 50. AnimalPictures.Paint calls Draw on a separate layer and adds
 * outline and shadow itself, so neither is drawn here.
 */
using System.Numerics;
using BauCua.Engine;
using static BauCua.Game.Curves;
using static BauCua.Game.VectorShape;

namespace BauCua.Game;

/// <summary>Cua: a red crab seen from above, two raised claws, four legs a side, eyes on stalks.</summary>
internal static class CrabArt
{
    private static readonly Color32 Shell = Color32.FromHex(0xF0483A);
    private static readonly Color32 ShellDark = Color32.FromHex(0xA3101E);
    private static readonly Color32 Tip = Color32.FromHex(0x4A0A0E);

    /// <summary>
    /// Flips x first and then shifts by 100, giving x' = 100 - x: 18.5 becomes 81.5. The order of
    /// the two factors matters.
    /// </summary>
    private static readonly Matrix3x2 Mirror = Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(100, 0);

    public static void Draw(PixelCanvas c)
    {
        var limbs = Brush.Linear(V(0, 20), V(0, 90), Shell, ShellDark);
        c.Fill(Both(Legs()), limbs);
        c.Fill(Both(Arm()), limbs);
        c.Fill(Both(Claw()), Brush.Radial(V(22, 16), V(16, 16), (0f, Color32.FromHex(0xFF7A5C)), (1f, ShellDark)));
        c.Fill(Both(Stroke([V(18.5f, 15), V(17, 7)], 3.2f, 1.4f)), Tip);
        c.Fill(Both(Stroke([V(42, 42), V(40, 30)], 2.8f, 2.2f)), ShellDark);
        var shell = Blob(22, 54, 28, 42, 40, 37, 50, 38, 60, 37, 72, 42, 78, 54, 70, 67, 50, 73, 30, 67);
        c.Fill(shell, Brush.Radial(V(44, 48), V(34, 28), (0f, Color32.FromHex(0xFF8466)), (0.55f, Shell), (1f, ShellDark)));
        foreach (var (x, y, r) in Bumps)
        {
            // Atop limits the bumps to what is already painted, so they have to follow the shell.
            c.Fill(Circle(x, y, r), ShellDark, BlendMode.Atop, 0.55f);
            c.Fill(Circle(100 - x, y, r), ShellDark, BlendMode.Atop, 0.55f);
        }
        c.Fill(Stroke(Spline(38, 60, 50, 64, 62, 60), 1.6f), ShellDark, opacity: 0.7f);
        Features.Gloss(c, 42, 46, 10, 4, -0.25f, 0.45f);
        Features.Eye(c, 40, 29, 2.4f, 4);
        Features.Eye(c, 60, 29, 2.4f, 4);
    }

    private static readonly (float X, float Y, float R)[] Bumps = [(34, 50, 2f), (40, 58, 1.6f), (30, 60, 1.4f), (46, 44, 1.2f)];

    /// <summary>
    /// The reflected copy is made before Add runs, so it holds the left half alone. Add changes the
    /// shape passed in, which is why callers hand over a freshly built one.
    /// </summary>
    private static VectorShape Both(VectorShape left) => left.Add(left.Transformed(Mirror));

    private static VectorShape Legs()
    {
        // Paths start inside the shell's outline, which later hides the joints, and taper towards
        // the feet.
        var legs = new VectorShape();
        float[][] paths =
        [
            [28, 50, 14, 46, 6, 54],
            [26, 56, 12, 56, 6, 66],
            [27, 62, 14, 66, 10, 77],
            [32, 66, 22, 74, 20, 86],
        ];
        foreach (var path in paths)
            legs.Add(Stroke(Spline(path), 5.2f, 2.4f));
        return legs;
    }

    private static VectorShape Arm() => Stroke(Spline(36, 44, 28, 36, 24, 28), 6.5f, 5f);

    private static VectorShape Claw() =>
        Blob(24, 30, 16, 26, 13, 16, 16, 5, 20, 13, 24, 15, 27, 7, 31, 16, 30, 26);
}
