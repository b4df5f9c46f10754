using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Where things sit on a table screen (canvas pixels, origin at the centre). The plate is the
/// world origin; the camera is placed so it appears on the left, and the open bowl rests beside it.
/// </summary>
internal static class TableLayout
{
    public const float PixelsPerUnit = 27f;
    public const float PlateX = -420f;
    public const float PlateY = 20f;
    public const float PlateSize = 8.4f;
    public const float BowlSize = 8.8f;

    public static readonly Camera2D Camera = new(new Vector2(-PlateX / PixelsPerUnit, -PlateY / PixelsPerUnit), 720f / PixelsPerUnit);

    /// <summary>The centres of the six squares, in index order: two rows of three.</summary>
    public static Vector2 Square(int index) => new(250 + index % 3 * 145, 110 - index / 3 * 164);

    public static readonly Vector2 SquareSize = new(136, 154);

    public static Vector2 Chip(int index) => new(120 + index * 88, -196);

    public const float ChipSize = 80;

    /// <summary>The history band: below the hint, left of the chip row, above the bottom edge.</summary>
    public const float HistoryLeft = -614;
    public const float HistoryRight = 62;
    public const float HistoryTop = -226;
    public const float HistoryBottom = -312;
    public const float HistoryColumnWidth = 26;

    /// <summary>Where the tally starts, just right of the twentieth column.</summary>
    public const float TallyLeft = HistoryLeft + 8 + RoundHistory.Capacity * HistoryColumnWidth + 8;
}
