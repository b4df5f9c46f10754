using BauCua.Engine;
using BauCua.Game;
using StbImageSharp;

namespace BauCua.Desktop;

/// <summary>
/// Decodes PNG and JPEG files with StbImageSharp into straight-alpha RGBA sprites. The header is
/// read first: a few kilobytes can announce a picture of gigabytes, whose pixels are then never made.
/// A PNG's compressed pixels are then inflated, counting, to no more than its header needs
/// (<see cref="PngPixelBound"/>), before the decoder inflates them into its own growing buffer.
/// </summary>
internal sealed class StbPictureDecoder : IPictureDecoder
{
    public Sprite? Decode(string name, byte[] bytes, int maxSide, out string? error)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is null)
            {
                error = "not a picture";
                return null;
            }
            var (width, height) = (info.Value.Width, info.Value.Height);
            if (width is <= 0 || height <= 0 || width > maxSide || height > maxSide)
            {
                error = $"{width}x{height} is larger than {maxSide}x{maxSide}";
                return null;
            }
            if (PngPixelBound.IsPng(bytes) && PngPixelBound.Check(bytes) is { } wrong)
            {
                error = wrong;
                return null;
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if ((image.Width, image.Height) != (width, height))
            {
                error = $"the header says {width}x{height}, the picture is {image.Width}x{image.Height}";
                return null;
            }
            error = null;
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or IndexOutOfRangeException or OverflowException)
        {
            error = Readable(e.Message);
            return null;
        }
    }

    /// <summary>The decoder's reason, which may come out of a fixed buffer of NULs; a bare "damaged" when nothing readable is left.</summary>
    private static string Readable(string message)
    {
        var text = message.Split('\0')[0].Trim();
        return text.Length == 0 || text.Any(char.IsControl) ? "the picture is damaged" : "the picture is damaged: " + text;
    }
}
