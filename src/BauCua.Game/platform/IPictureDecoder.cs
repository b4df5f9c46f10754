using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Turns downloaded or cached picture files (PNG, JPEG) into sprites.</summary>
public interface IPictureDecoder
{
    /// <summary>The picture as a sprite of its own size, or null (with the reason) when the bytes are not a picture.</summary>
    Sprite? Decode(string name, byte[] bytes, out string? error);
}
