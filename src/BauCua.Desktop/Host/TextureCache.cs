using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// One GPU texture per sprite, uploaded the first time the sprite is drawn (or ahead of that, see
/// <see cref="UploadsAhead"/>), with whether every pixel of it is opaque, which lets it be drawn
/// without blending. Once the driver holds its copy the sprite lets go of its own, which would
/// otherwise stay in memory beside it for the whole run. The painted art is kept until the window
/// closes; a picture made at run time, such as a downloaded portrait, is let go of once nothing
/// shows it any more (<see cref="Release"/>).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, bool Opaque)> textures = new(ReferenceEqualityComparer.Instance);

    public int Count => textures.Count;

    public Texture2D For(Sprite sprite) => Entry(sprite).Texture;

    public bool IsOpaque(Sprite sprite) => Entry(sprite).Opaque;

    /// <summary>Uploads the sprite now unless it already is.</summary>
    public void Upload(Sprite sprite) => _ = Entry(sprite);

    /// <summary>Lets go of the sprite's texture, if it has one; drawn again, it is uploaded again.</summary>
    public void Release(Sprite sprite)
    {
        if (textures.Remove(sprite, out var entry))
            UnloadTexture(entry.Texture);
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values)
            UnloadTexture(texture);
        textures.Clear();
    }

    private (Texture2D Texture, bool Opaque) Entry(Sprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var entry))
        {
            var rgba = sprite.Pixels;
            entry = (Upload(sprite, rgba), AllOpaque(rgba));
            textures.Add(sprite, entry);
            sprite.LetGoOfPixels();
        }
        return entry;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var alpha = 3; alpha < rgba.Length; alpha += 4)
        {
            if (rgba[alpha] != 255)
                return false;
        }
        return true;
    }

    private static Texture2D Upload(Sprite sprite, byte[] rgba)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
