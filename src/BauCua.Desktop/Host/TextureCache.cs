using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>One GPU texture per sprite, uploaded the first time the sprite is drawn and kept until the window closes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);

    public int Count => textures.Count;

    public Texture2D For(Sprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var texture))
        {
            texture = Upload(sprite);
            textures.Add(sprite, texture);
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            UnloadTexture(texture);
        textures.Clear();
    }

    private static Texture2D Upload(Sprite sprite)
    {
        fixed (byte* pixels = sprite.Pixels)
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
