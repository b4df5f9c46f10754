namespace BauCua.Game;

/// <summary>
/// The addresses the game reaches the house server at. Each one can be set on its own in the
/// settings; left empty it is derived from the one server address, so pointing the game at another
/// server is a single setting.
/// </summary>
public static class HouseServerUrls
{
    /// <summary>The server's address with no trailing "/".</summary>
    public static string Root(GameSettings settings) => settings.Server.Url.TrimEnd('/');

    public static string PromotionFeed(GameSettings settings) =>
        Or(settings.Promotion.FeedUrl, Root(settings) + "/promotions/promo.txt");

    /// <summary>The lucky draw's HOST: requests go to HOST + "/event.php?id=…".</summary>
    public static string LuckyDrawHost(GameSettings settings) =>
        Or(settings.LuckyDraw.BaseUrl.TrimEnd('/'), Root(settings));

    /// <summary>The graph API's base, ending with "/".</summary>
    public static string Graph(GameSettings settings) =>
        Or(settings.Social.GraphEndpoint, Root(settings) + "/social/");

    /// <summary>The game backend's base, ending with "/".</summary>
    public static string Backend(GameSettings settings) => Root(settings) + "/backend/";

    /// <summary>
    /// Whether <paramref name="url"/> is an http or https address at the house server's origin (its
    /// scheme, host and port), or at the graph endpoint's where that is set apart: the only places
    /// the game takes pictures of players from, whatever address a player gave the backend.
    /// </summary>
    public static bool IsHouseAddress(GameSettings settings, string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme is "http" or "https"
        && uri.UserInfo.Length == 0
        && (SameOrigin(uri, Root(settings)) || SameOrigin(uri, Graph(settings)));

    private static bool SameOrigin(Uri uri, string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var house)
        && house.Scheme == uri.Scheme
        && string.Equals(house.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase)
        && house.Port == uri.Port;

    private static string Or(string configured, string derived) => configured.Length > 0 ? configured : derived;
}
