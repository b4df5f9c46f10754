using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using BauCua.Pictures;

namespace BauCua.Server;

/// <summary>
/// The promotion feed, read from the file the operator edits whenever that file changes. A file that
/// cannot be read or parsed is logged and the last good one is served on.
/// </summary>
internal sealed class PromotionFeed(ServerFolders folders, ILogger<PromotionFeed> log)
{
    private readonly Lock gate = new();
    private Snapshot? current;
    private (DateTime Written, long Length) seen;

    /// <summary>Writes the default feed and paints its pictures where the files are missing.</summary>
    public void Prepare()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folders.FeedPath)!);
        using (var resource = typeof(PromotionFeed).Assembly.GetManifestResourceStream("BauCua.Server.promo.txt")!)
        using (var feed = new MemoryStream())
        {
            resource.CopyTo(feed);
            WriteIfMissing(folders.FeedPath, feed.ToArray);
        }
        Directory.CreateDirectory(folders.Pictures);
        foreach (var name in PromotionArt.Names)
            WriteIfMissing(Path.Combine(folders.Pictures, name + ".png"), () => PromotionPictures.Png(name));
    }

    /// <summary>
    /// Written whole beside and then moved in, never over a file that is there: servers starting
    /// together on shared files never read half a file, and an operator's own file always stays.
    /// </summary>
    private static void WriteIfMissing(string path, Func<byte[]> content)
    {
        if (File.Exists(path))
            return;
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        File.WriteAllBytes(temporary, content());
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
    }

    /// <summary>The feed as served to one origin ("http://host:port"), with its ETag; null while no good feed was ever read.</summary>
    public (byte[] Body, string ETag)? For(string origin) => Latest()?.For(origin);

    private Snapshot? Latest()
    {
        (DateTime, long) stamp;
        try
        {
            var info = new FileInfo(folders.FeedPath);
            stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        }
        catch (IOException)
        {
            stamp = default;
        }
        lock (gate)
        {
            if (stamp == seen)
                return current;
            seen = stamp;
            current = Read() ?? current;
            return current;
        }
    }

    private Snapshot? Read()
    {
        try
        {
            var bytes = File.ReadAllBytes(folders.FeedPath);
            var feed = JsonSerializer.Deserialize<FeedFile>(bytes, Wire.Json) ?? throw new JsonException("the file holds null");
            if (feed.Games is null || feed.Games.Any(g => g is null))
                throw new JsonException("games must be a list of games");
            log.LogInformation("promotion feed: read {Path} ({Games} games)", folders.FeedPath, feed.Games.Count);
            return new Snapshot(Convert.ToHexStringLower(SHA256.HashData(bytes)), feed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.LogError("promotion feed: cannot use {Path} ({Message}); the last good feed stays", folders.FeedPath, e.Message);
            return null;
        }
    }

    private sealed record FeedFile(List<FeedGame?>? Games);

    private sealed record FeedGame(string? Name, List<FeedItem?>? Items);

    private sealed record FeedItem(string? PackageName, string? Image, string? HotImage, string? Url);

    private sealed class Snapshot(string hash, FeedFile feed)
    {
        private const int MaxOrigins = 16;
        private readonly ConcurrentDictionary<string, (byte[] Body, string ETag)> served = new(StringComparer.Ordinal);

        public (byte[] Body, string ETag) For(string origin)
        {
            if (served.TryGetValue(origin, out var known))
                return known;
            var rendered = Render(origin);
            // A client can send any Host header; only a few origins are remembered.
            if (served.Count < MaxOrigins)
                served.TryAdd(origin, rendered);
            return rendered;
        }

        private (byte[] Body, string ETag) Render(string origin)
        {
            var games = feed.Games!.Select(g => new FeedGame(g!.Name ?? "", [.. (g.Items ?? []).Where(i => i is not null).Select(i => new FeedItem(
                i!.PackageName ?? "", Absolute(i.Image), Absolute(i.HotImage), Absolute(i.Url)))]));
            var body = JsonSerializer.SerializeToUtf8Bytes(new { hash, games }, Wire.Json);
            return (body, $"\"{Convert.ToHexStringLower(SHA256.HashData(body), 0, 16)}\"");

            string Absolute(string? path) => path is { Length: > 0 } && path.StartsWith('/') && !path.StartsWith("//", StringComparison.Ordinal)
                ? origin + path
                : path ?? "";
        }
    }
}
