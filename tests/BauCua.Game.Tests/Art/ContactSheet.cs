/*
 * Paints each recipe of ArtBook, noting how long each takes, then writes one PNG per sprite and a
 * sheet with all of them. The sprites are kept in a list so that file writing stays out of the
 * timings and WriteSheet can use them again. WriteSheet first gives each sprite a place, which
 * settles the sheet's height, and only then allocates the pixels and lets Stamp blend the sprites
 * in.
 */
using System.Diagnostics;
using BauCua.Engine;
using StbImageWriteSharp;

namespace BauCua.Game.Tests.Art;

/// <summary>
/// Writes every sprite, and one sheet of them all, as PNGs into the folder named by
/// BAUCUA_ART_PREVIEW so people can look at the art; without that variable it does nothing.
/// </summary>
public sealed class ContactSheet
{
    private const string Variable = "BAUCUA_ART_PREVIEW";
    /// <summary>
    /// A sprite may be at most 2168 wide, the sheet less a gap on both sides, because Stamp does
    /// not clip.
    /// </summary>
    private const int SheetWidth = 2200;
    private const int Gap = 16;
    private static readonly byte[] Backdrop = [58, 52, 50, 255];

    [Fact]
    public void Writes_the_art_to_the_preview_folder_when_asked()
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        var sprites = new List<Sprite>();
        var timings = new List<string>();
        var total = Stopwatch.StartNew();
        foreach (var recipe in ArtBook.Recipes)
        {
            var watch = Stopwatch.StartNew();
            var sprite = recipe.Make(() => null);
            // Painting waits until the pixels are first read, so without this read the watch would
            // time almost nothing. The null cache above makes sure the sprite is painted and not
            // fetched.
            _ = sprite.Pixels;
            sprites.Add(sprite);
            timings.Add($"{recipe.Path}: {watch.Elapsed.TotalMilliseconds:F1} ms");
        }
        timings.Add($"all: {total.Elapsed.TotalMilliseconds:F1} ms");
        File.WriteAllLines(Path.Combine(folder, "timings.txt"), timings);
        foreach (var sprite in sprites)
            WritePng(Path.Combine(folder, sprite.Name.Replace('/', '_') + ".png"), sprite.Width, sprite.Height, sprite.Pixels);
        WriteSheet(Path.Combine(folder, "contact_sheet.png"), sprites);
    }

    private static void WriteSheet(string path, List<Sprite> sprites)
    {
        var places = new List<(Sprite Sprite, int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var sprite in sprites)
        {
            // Three sprites 1000 wide start at 16, 1032 and then 2048, where the third would end
            // past 2200 and so opens a new row below the tallest sprite of this one.
            if (x + sprite.Width + Gap > SheetWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            places.Add((sprite, x, y));
            x += sprite.Width + Gap;
            shelf = Math.Max(shelf, sprite.Height);
        }
        // The last row never reaches the wrap above, so its height is added here.
        var height = y + shelf + Gap;
        var sheet = new byte[SheetWidth * height * 4];
        for (var i = 0; i < sheet.Length; i++)
            sheet[i] = Backdrop[i % 4];
        foreach (var (sprite, left, top) in places)
            Stamp(sheet, sprite, left, top);
        WritePng(path, SheetWidth, height, sheet);
    }

    private static void Stamp(byte[] sheet, Sprite sprite, int left, int top)
    {
        for (var row = 0; row < sprite.Height; row++)
        {
            for (var col = 0; col < sprite.Width; col++)
            {
                var source = (row * sprite.Width + col) * 4;
                var target = ((top + row) * SheetWidth + left + col) * 4;
                var alpha = sprite.Pixels[source + 3];
                // Blends by alpha: white at alpha 128 over 58 gives (255 * 128 + 58 * 127) / 255 =
                // 156. Only three channels are written, so the sheet stays opaque.
                for (var channel = 0; channel < 3; channel++)
                    sheet[target + channel] = (byte)((sprite.Pixels[source + channel] * alpha + sheet[target + channel] * (255 - alpha)) / 255);
            }
        }
    }

    private static void WritePng(string path, int width, int height, byte[] rgba)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
