using BauCua.Engine;
using BauCua.Game;
using StbImageSharp;

namespace BauCua.Desktop;

/// <summary>Decodes PNG and JPEG files with StbImageSharp into straight-alpha RGBA sprites.</summary>
internal sealed class StbPictureDecoder : IPictureDecoder
{
    /// <summary>Larger pictures are refused before their pixels are allocated.</summary>
    private const int MaxSide = 4096;

    public Sprite? Decode(string name, byte[] bytes, out string? error)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is null)
            {
                error = "not a picture";
                return null;
            }
            if (info.Value.Width is <= 0 or > MaxSide || info.Value.Height is <= 0 or > MaxSide)
            {
                error = $"{info.Value.Width}x{info.Value.Height} is outside 1..{MaxSide}";
                return null;
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or IndexOutOfRangeException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }
}
