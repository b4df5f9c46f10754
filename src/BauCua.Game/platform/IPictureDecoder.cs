using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Turns downloaded or cached picture files (PNG, JPEG) into sprites; it may be called from any thread.</summary>
public interface IPictureDecoder
{
    /// <summary>
    /// The picture as a sprite of its own size, or null (with the reason) when the bytes are not a
    /// picture, or when its header says it is wider or higher than <paramref name="maxSide"/>: such
    /// a picture is refused before any of its pixels are decoded.
    /// </summary>
    Sprite? Decode(string name, byte[] bytes, int maxSide, out string? error);
}
