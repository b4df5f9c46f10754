namespace BauCua.Game;

/// <summary>One of the six Bầu Cua pictures, by its short name as it appears in resource paths.</summary>
internal sealed record AnimalPicture(string Key, Action<PixelCanvas> Draw);

/// <summary>
/// The six animals, each drawn once in a 100 by 100 frame and reused wherever it appears:
/// die faces and betting squares alike, so they always look the same.
/// </summary>
internal static class AnimalPictures
{
    public static readonly IReadOnlyList<AnimalPicture> All =
    [
        new("nai", DeerArt.Draw),
        new("bau", GourdArt.Draw),
        new("ga", RoosterArt.Draw),
        new("ca", FishArt.Draw),
        new("cua", CrabArt.Draw),
        new("tom", ShrimpArt.Draw),
    ];

    /// <summary>Paints <paramref name="picture"/> as an outlined sticker with a soft shadow into a square box.</summary>
    public static void Paint(PixelCanvas canvas, AnimalPicture picture, float left, float top, float size)
    {
        var margin = (int)MathF.Ceiling(size * 0.12f);
        var extent = (int)MathF.Ceiling(size) + 2 * margin;
        using var layer = canvas.NewLayer(extent, extent);
        var (x, y) = ((int)MathF.Floor(left) - margin, (int)MathF.Floor(top) - margin);
        using (layer.PushBox(left - x, top - y, size))
            picture.Draw(layer);
        layer.OutlineBehind(size * 0.018f, Palette.Ink);
        canvas.ShadowOf(layer, new(x + size * 0.015f, y + size * 0.03f), size * 0.025f, Palette.Shadow);
        canvas.Composite(layer, x, y);
    }
}
