/*
 * Paints square icons from code alone, with no image assets. Paint looks a name up in the Games
 * table, lays a rounded background and a lighter glow in the game's hue, runs the game's motif on
 * the same canvas and, for a hot name, adds the ribbon last. Motifs are built from small helpers
 * such as Card, Ball or Chip. Since each shape covers what lies beneath it, shadows come first and
 * the order of calls is the stacking order.
 */
namespace BauCua.Pictures;

/// <summary>
/// The pictures of the default promotion feed, one motif per game of the maker, each also as a
/// "hot" variant with a ribbon across its corner.
/// </summary>
public static class PromotionArt
{
    /// <summary>
    /// Most motif coordinates are plain pixels chosen for 192, so a new size would scale the
    /// background, ribbon and grid but leave the motifs where they are.
    /// </summary>
    public const int Size = 192;
    public const string HotSuffix = "_hot";

    /// <summary>
    /// A new entry needs nothing else: Names lists it with its hot variant and Paint finds it. Keys
    /// are case-sensitive and must not end in the hot suffix, which Paint would strip.
    /// </summary>
    private static readonly Dictionary<string, (double Hue, Action<Canvas> Motif)> Games = new(StringComparer.Ordinal)
    {
        ["baucua"] = (355, Dice),
        ["tienlen"] = (140, c => Cards(c, 0)),
        ["phom"] = (200, c => Cards(c, 1)),
        ["cotuong"] = (35, ChessBoard),
        ["caro"] = (50, Caro),
        ["bida"] = (160, Billiards),
        ["loto"] = (280, Lotto),
        ["xito"] = (225, Chips),
    };

    /// <summary>Every picture's file name without ".png": each game and its hot variant.</summary>
    public static IEnumerable<string> Names => Games.Keys.SelectMany(name => new[] { name, name + HotSuffix });

    /// <summary>The picture of a name of <see cref="Names"/>, <see cref="Size"/> pixels square.</summary>
    public static Canvas Paint(string name)
    {
        var hot = name.EndsWith(HotSuffix, StringComparison.Ordinal);
        // "caro_hot" is looked up as "caro", so both variants share hue and motif. An unknown name
        // throws KeyNotFoundException.
        var (hue, motif) = Games[hot ? name[..^HotSuffix.Length] : name];
        var canvas = new Canvas(Size, Size);
        canvas.RoundedRect(0, 0, Size, Size, 36, Rgba.Hsv(hue, 0.75, 0.55));
        // The hue may pass 360 here, as 355 + 10 does; Hsv wraps it to 5.
        canvas.Circle(Size * 0.3, Size * 0.25, Size * 0.55, Rgba.Hsv(hue + 10, 0.55, 0.85).WithAlpha(90));
        motif(canvas);
        if (hot)
            Ribbon(canvas);
        return canvas;
    }

    private static void Ribbon(Canvas c)
    {
        // The band lies between the diagonals x − y = 100 and 140, about 28 pixels across; the
        // gold stripe, between 108 and 114, must follow it to be seen.
        c.Polygon([(Size - 92, 0), (Size - 52, 0), (Size, 52), (Size, 92)], new Rgba(220, 30, 40));
        c.Polygon([(Size - 84, 0), (Size - 78, 0), (Size, 78), (Size, 84)], new Rgba(255, 210, 60));
        c.Circle(Size - 38, 38, 6, new Rgba(255, 240, 200));
    }

    private static void Dice(Canvas c)
    {
        Die(c, 34, 58, 84, 5, -0.15);
        Die(c, 96, 70, 70, 3, 0.2);
    }

    /// <summary>
    /// The tilt leaves the body upright and only shifts spots sideways by their height: size 84,
    /// tilt −0.15 and y = 0.25 give about 0.3 pixels. Any count but 3 draws five spots.
    /// </summary>
    private static void Die(Canvas c, double left, double top, double size, int pips, double tilt)
    {
        c.RoundedRect(left + 4, top + 6, left + size + 4, top + size + 6, size * 0.18, new Rgba(0, 0, 0, 70));
        c.RoundedRect(left, top, left + size, top + size, size * 0.18, Rgba.White);
        var spots = pips switch
        {
            3 => new[] { (0.25, 0.25), (0.5, 0.5), (0.75, 0.75) },
            _ => [(0.25, 0.25), (0.75, 0.25), (0.5, 0.5), (0.25, 0.75), (0.75, 0.75)],
        };
        foreach (var (x, y) in spots)
            c.Circle(left + size * (x + tilt * (y - 0.5) * 0.1), top + size * y, size * 0.09, pips == 5 ? new Rgba(200, 20, 30) : new Rgba(30, 30, 40));
    }

    private static void Cards(Canvas c, int suit)
    {
        // Suit −1 falls to the default black suit; the second card overlaps this one and hides its
        // right side.
        Card(c, 40, 50, -1);
        Card(c, 78, 42, suit);
    }

    private static void Card(Canvas c, double left, double top, int suit)
    {
        c.RoundedRect(left + 4, top + 5, left + 78, top + 111, 10, new Rgba(0, 0, 0, 70));
        c.RoundedRect(left, top, left + 74, top + 106, 10, Rgba.White);
        var cx = left + 37;
        var cy = top + 53;
        var red = new Rgba(210, 25, 40);
        var black = new Rgba(25, 25, 35);
        switch (suit)
        {
            case 0: // heart
                c.Circle(cx - 10, cy - 6, 12, red);
                c.Circle(cx + 10, cy - 6, 12, red);
                // The triangle's top edge, 21 to each side, meets the circles where they are about
                // as wide, so the outline runs on without a step.
                c.Polygon([(cx - 21, cy - 1), (cx + 21, cy - 1), (cx, cy + 24)], red);
                break;
            case 1: // diamond
                c.Polygon([(cx, cy - 26), (cx + 19, cy), (cx, cy + 26), (cx - 19, cy)], red);
                break;
            default: // spade-like club
                c.Circle(cx, cy - 10, 11, black);
                c.Circle(cx - 11, cy + 6, 11, black);
                c.Circle(cx + 11, cy + 6, 11, black);
                c.Polygon([(cx - 5, cy + 4), (cx + 5, cy + 4), (cx + 9, cy + 26), (cx - 9, cy + 26)], black);
                break;
        }
    }

    private static void Grid(Canvas c, int lines, Rgba ink)
    {
        const double from = 34, to = Size - 34;
        // The count includes both border lines, so there is one gap fewer and at least two lines
        // are needed: 5 lines lie 31 pixels apart, 6 lie 24.8 apart.
        var step = (to - from) / (lines - 1);
        for (var i = 0; i < lines; i++)
        {
            var at = from + i * step;
            c.RoundedRect(at - 1.2, from, at + 1.2, to, 1, ink);
            c.RoundedRect(from, at - 1.2, to, at + 1.2, 1, ink);
        }
    }

    private static void ChessBoard(Canvas c)
    {
        c.RoundedRect(22, 22, Size - 22, Size - 22, 14, new Rgba(240, 205, 140));
        Grid(c, 5, new Rgba(120, 70, 30));
        Piece(c, 62, 72, new Rgba(200, 30, 30));
        Piece(c, 130, 120, new Rgba(40, 40, 45));
        // Overlaps the dark piece, so it has to stay after it.
        Piece(c, 96, 140, new Rgba(200, 30, 30));
    }

    private static void Piece(Canvas c, double x, double y, Rgba ink)
    {
        c.Circle(x + 2, y + 3, 22, new Rgba(0, 0, 0, 70));
        c.Circle(x, y, 22, new Rgba(250, 235, 200));
        c.Ring(x, y, 17, 3, ink);
        c.Circle(x, y, 6, ink);
    }

    private static void Caro(Canvas c)
    {
        c.RoundedRect(22, 22, Size - 22, Size - 22, 14, new Rgba(250, 248, 235));
        Grid(c, 6, new Rgba(150, 170, 200));
        var blue = new Rgba(30, 90, 200);
        // With six lines the second and fourth cells are centred near 71 and 121, which is why the
        // marks sit at 72 and 120.
        Cross(c, 72, 72, 18, blue);
        Cross(c, 120, 120, 18, blue);
        c.Ring(120, 72, 17, 7, new Rgba(215, 40, 40));
        c.Ring(72, 120, 17, 7, new Rgba(215, 40, 40));
    }

    private static void Cross(Canvas c, double x, double y, double r, Rgba ink)
    {
        // Cutting w off both sides of each corner makes a diagonal bar w·√2, about 6.4 pixels,
        // thick, close to the rings' 7.
        const double w = 4.5;
        c.Polygon([(x - r, y - r + w), (x - r + w, y - r), (x + r, y + r - w), (x + r - w, y + r)], ink);
        c.Polygon([(x + r - w, y - r), (x + r, y - r + w), (x - r + w, y + r), (x - r, y + r - w)], ink);
    }

    private static void Billiards(Canvas c)
    {
        Ball(c, 78, 104, 46, new Rgba(30, 30, 35));
        Ball(c, 132, 70, 30, new Rgba(240, 190, 20));
    }

    private static void Ball(Canvas c, double x, double y, double r, Rgba colour)
    {
        c.Circle(x + 4, y + 6, r, new Rgba(0, 0, 0, 80));
        c.Circle(x, y, r, colour);
        c.Circle(x, y, r * 0.45, Rgba.White);
        c.Circle(x, y, r * 0.2, colour);
        // The highlight spans roughly 0.49 to 0.85 of the radius from the centre, clear of the
        // white disc's 0.45 and inside the rim.
        c.Circle(x - r * 0.45, y - r * 0.5, r * 0.18, Rgba.White.WithAlpha(170));
    }

    private static void Lotto(Canvas c)
    {
        Ball(c, 60, 118, 30, new Rgba(230, 50, 60));
        Ball(c, 132, 118, 30, new Rgba(40, 150, 230));
        // Drawn last so that its shadow falls on the two lower balls.
        Ball(c, 96, 68, 32, new Rgba(250, 190, 30));
    }

    private static void Chips(Canvas c)
    {
        // Stacks from the bottom up, 12 pixels a step, so only the top chip shows whole and the
        // others as crescents.
        for (var i = 0; i < 4; i++)
            Chip(c, 70, 140 - i * 12, i % 2 == 0 ? new Rgba(210, 30, 40) : new Rgba(240, 240, 240));
        Chip(c, 128, 120, new Rgba(30, 150, 80));
        Chip(c, 128, 108, new Rgba(30, 30, 35));
    }

    private static void Chip(Canvas c, double x, double y, Rgba colour)
    {
        // Only a thin crescent of this shadow stays visible under the chip, which sets stacked
        // chips apart.
        c.Circle(x, y + 3, 34, new Rgba(0, 0, 0, 70));
        c.Circle(x, y, 34, colour);
        c.Ring(x, y, 27, 5, new Rgba(255, 255, 255, 200));
        c.Circle(x, y, 14, colour);
    }
}
