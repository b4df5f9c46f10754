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

    private static string Or(string configured, string derived) => configured.Length > 0 ? configured : derived;
}
