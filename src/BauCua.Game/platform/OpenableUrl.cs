namespace BauCua.Game;

/// <summary>
/// Which URLs the game may hand to the system: web pages and the store and fan-page links, written
/// only with the characters a URL is made of, so that no opener can read one as an option or command.
/// </summary>
public static class OpenableUrl
{
    public const int MaxLength = 2048;

    private static readonly string[] Schemes = ["http", "https", "market", "fb"];

    /// <summary>Null if <paramref name="url"/> may be opened, otherwise why not.</summary>
    public static string? Problem(string url)
    {
        if (url.Length is 0 or > MaxLength)
            return $"length {url.Length} is not within 1..{MaxLength}";
        if (!url.All(IsUrlCharacter))
            return "it holds characters that a plain URL does not";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "it is not an absolute URL";
        if (!Schemes.Contains(uri.Scheme))
            return $"scheme '{uri.Scheme}' is not one of {string.Join(", ", Schemes)}";
        if (uri.Scheme.StartsWith("http", StringComparison.Ordinal) && uri.Host.Length == 0)
            return "a web URL needs a host";
        return null;
    }

    // The unreserved and reserved characters of a URL, and '%' for escapes.
    private static bool IsUrlCharacter(char c) =>
        char.IsAsciiLetterOrDigit(c) || "-._~:/?#[]@!$&'()*+,;=%".Contains(c);
}
