using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The pictures downloaded this run, decoded, by address, so that opening a panel again shows them
/// without fetching and decoding them again: the most recently used are kept, up to a number of
/// bytes of pixels. A sprite that leaves it stays with whoever still shows it.
/// </summary>
public sealed class RecentPictures
{
    private readonly LinkedList<(string Url, Sprite Picture)> newestFirst = new();
    private readonly Dictionary<string, LinkedListNode<(string Url, Sprite Picture)>> byUrl = new(StringComparer.Ordinal);

    static RecentPictures() => ProcessState.Register(ResetProcessState);

    /// <summary>The one the game uses; it lives as long as the process.</summary>
    public static RecentPictures Shared { get; } = new();

    internal static void ResetProcessState() => Shared.Clear();

    public int Count => byUrl.Count;

    /// <summary>Bytes of pixels held.</summary>
    public long Bytes { get; private set; }

    /// <summary>The picture kept for <paramref name="url"/>, now the most recently used; null when none is.</summary>
    public Sprite? Find(string url)
    {
        if (!byUrl.TryGetValue(url, out var node))
            return null;
        newestFirst.Remove(node);
        newestFirst.AddFirst(node);
        return node.Value.Picture;
    }

    /// <summary>Keeps <paramref name="picture"/> for <paramref name="url"/>, letting go of the least recently used beyond <paramref name="maxBytes"/>.</summary>
    public void Keep(string url, Sprite picture, long maxBytes)
    {
        if (byUrl.Remove(url, out var old))
            Forget(old);
        var node = newestFirst.AddFirst((url, picture));
        byUrl[url] = node;
        Bytes += SizeOf(picture);
        while (Bytes > maxBytes && newestFirst.Last is { } oldest)
        {
            byUrl.Remove(oldest.Value.Url);
            Forget(oldest);
        }
    }

    public void Clear()
    {
        newestFirst.Clear();
        byUrl.Clear();
        Bytes = 0;
    }

    private void Forget(LinkedListNode<(string Url, Sprite Picture)> node)
    {
        newestFirst.Remove(node);
        Bytes -= SizeOf(node.Value.Picture);
    }

    private static long SizeOf(Sprite picture) => (long)picture.Width * picture.Height * 4;
}
