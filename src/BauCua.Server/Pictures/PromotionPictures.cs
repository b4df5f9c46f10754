using System.Collections.Concurrent;
using BauCua.Pictures;

namespace BauCua.Server;

/// <summary>The promoted games' pictures as the server writes them at first start: PNG files.</summary>
internal static class PromotionPictures
{
    // The same every time, so painted once per process however many servers it runs.
    private static readonly ConcurrentDictionary<string, byte[]> Painted = new(StringComparer.Ordinal);

    public static byte[] Png(string name) => Painted.GetOrAdd(name, n => PngEncoder.Encode(PromotionArt.Paint(n)));
}
