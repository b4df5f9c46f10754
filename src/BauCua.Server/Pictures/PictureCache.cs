using System.Collections.Concurrent;

namespace BauCua.Server;

/// <summary>
/// Painted avatars by id and size, up to a number of bytes; past that all are let go and painted
/// again as asked. One id and size always paint the same picture, so a kept one is never stale.
/// </summary>
internal sealed class PictureCache(HouseServerOptions options)
{
    private readonly ConcurrentDictionary<(string Id, int Width, int Height), byte[]> pictures = new();
    private long bytes;

    public byte[] Avatar(string id, int width, int height)
    {
        if (pictures.TryGetValue((id, width, height), out var kept))
            return kept;
        var png = AvatarPainter.Paint(id, width, height);
        if (Interlocked.Add(ref bytes, png.Length) > options.Social.PictureCacheBytes)
        {
            pictures.Clear();
            Interlocked.Exchange(ref bytes, 0);
            return png;
        }
        pictures.TryAdd((id, width, height), png);
        return png;
    }
}
