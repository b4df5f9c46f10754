using System.Globalization;

namespace BauCua.Server;

/// <summary>
/// The only avatars the backend takes: the house's own pictures, "/social/{id}/picture?width=W&amp;height=H"
/// on its public address, of the player's own sign-in id. They are kept as that path and handed
/// out on the address of whoever asks, so no viewer is ever sent to an address a player chose.
/// </summary>
internal static class AvatarAddress
{
    private const string Prefix = "/social/";
    private const string Suffix = "/picture";

    /// <summary>The path to keep for a posted address, or null when it is not this server's picture of that account.</summary>
    public static string? Accept(string? url, string origin, string accountId) =>
        url is { Length: > 0 and <= TextRules.MaxAvatarUrlLength } && url.StartsWith(origin + "/", StringComparison.OrdinalIgnoreCase)
            && Path(url[origin.Length..]) is { } path && path.Id == accountId
            ? path.Kept
            : null;

    /// <summary>The house's picture of the account at that size, as a path on this server, the form avatars are kept in.</summary>
    public static string Of(string accountId, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Uri.EscapeDataString(accountId)}{Suffix}?width={width}&height={height}");

    /// <summary>A kept avatar as an address on <paramref name="origin"/>; empty for none, or for an older row's address of any other form.</summary>
    public static string Render(string kept, string origin)
    {
        if (kept.StartsWith(Prefix, StringComparison.Ordinal))
            return origin + kept;
        // Rows from before kept whole addresses, some of any host: only the picture path of one is used.
        return Uri.TryCreate(kept, UriKind.Absolute, out var old) && Path(old.PathAndQuery) is { } path ? origin + path.Kept : "";
    }

    /// <summary>"/social/{id}/picture?width=W&amp;height=H" with a plain id and both sizes in range, in that form again.</summary>
    private static (string Id, string Kept)? Path(string pathAndQuery)
    {
        var query = pathAndQuery.IndexOf('?', StringComparison.Ordinal);
        if (query < 0 || !pathAndQuery.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var path = pathAndQuery[..query];
        if (path.Length <= Prefix.Length + Suffix.Length || !path.EndsWith(Suffix, StringComparison.Ordinal))
            return null;
        var id = path[Prefix.Length..^Suffix.Length];
        if (!TextRules.IsPlainId(id))
            return null;
        var sizes = pathAndQuery[(query + 1)..].Split('&').Select(p => p.Split('=')).ToList();
        if (sizes.Count != 2 || sizes.Any(p => p.Length != 2) || Size(sizes, "width") is not { } width || Size(sizes, "height") is not { } height)
            return null;
        return (id, Of(id, width, height));
    }

    private static int? Size(List<string[]> pairs, string name) =>
        pairs.SingleOrDefault(p => p[0] == name) is { } pair
        && int.TryParse(pair[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
        && size is >= AvatarPainter.MinSize and <= AvatarPainter.MaxSize
            ? size
            : null;
}
