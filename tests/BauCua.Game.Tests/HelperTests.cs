/*
 * Checks three static helpers: MD5 as upper-case hex, JSON reading that reports bad input through
 * an out text instead of throwing, and addresses derived from the house server's setting. The
 * classes share no state and each case builds its own input, so they can run in any order.
 */
namespace BauCua.Game.Tests;

public class Md5Tests
{
    /// <summary>
    /// The last row has letters outside ASCII, so it matches only when the text is turned into
    /// UTF-8 before hashing.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "D129A18044FE84F6E7F415F88991A92A")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    [InlineData("Bầu Cua Xóc Đĩa", "CD427223E9C44F18855839A3E77ECC81")]
    public void Hashes_the_utf8_bytes_into_upper_case_hex(string text, string expected)
    {
        Assert.Equal(expected, Md5.HexUpper(text));
    }
}

public class GameJsonTests
{
    public sealed class Feed
    {
        /// <summary>
        /// Starts as something other than null, which shows whether reading leaves a field alone
        /// when the JSON does not name it.
        /// </summary>
        public string title = "none";
        public int count;
        public List<string>? links;
    }

    /// <summary>
    /// Broken syntax is not the only failure: an array, text where a number belongs and a bare null
    /// must also give null with an error that is not blank.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"title\": }")]
    [InlineData("[1, 2]")]
    [InlineData("{\"count\": \"many\"}")]
    [InlineData("<html>Not found</html>")]
    [InlineData("null")]
    public void Malformed_input_gives_null_and_says_why(string json)
    {
        Assert.Null(GameJson.Read<Feed>(json, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Public_fields_map_by_name_keeping_readable_text_and_defaults_for_what_is_missing()
    {
        var json = GameJson.Write(new Feed { title = "Khuyến mãi", count = 3, links = ["https://www.example.com/a"] });
        var partial = GameJson.Read<Feed>("""{"count": 2, "unknown": true}""", out var error);

        Assert.Contains("\"title\":\"Khuyến mãi\"", json, StringComparison.Ordinal);
        var back = GameJson.Read<Feed>(json)!;
        Assert.Equal(("Khuyến mãi", 3), (back.title, back.count));
        Assert.Equal(["https://www.example.com/a"], back.links!);
        Assert.Null(error);
        Assert.Equal(("none", 2), (partial!.title, partial.count));
    }
}

public class HouseServerUrlsTests
{
    /// <summary>
    /// An empty own address falls back to the server's, with or without its trailing slash. One
    /// that is set stays as written for the feed and the graph, while the draw host loses the
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "", "http://127.0.0.1:5080/promotions/promo.txt", "http://127.0.0.1:5080", "http://127.0.0.1:5080/social/")]
    [InlineData("http://127.0.0.1:5080/", "", "http://127.0.0.1:5080/promotions/promo.txt", "http://127.0.0.1:5080", "http://127.0.0.1:5080/social/")]
    [InlineData("http://127.0.0.1:5080", "https://feeds.example.com/", "https://feeds.example.com/", "https://feeds.example.com", "https://feeds.example.com/")]
    public void Derives_each_address_from_the_server_unless_it_is_set_on_its_own(
        string server, string own, string feed, string drawHost, string graph)
    {
        var settings = new GameSettings();
        settings.Server.Url = server;
        settings.Promotion.FeedUrl = own;
        settings.LuckyDraw.BaseUrl = own;
        settings.Social.GraphEndpoint = own;

        Assert.Equal(feed, HouseServerUrls.PromotionFeed(settings));
        Assert.Equal(drawHost, HouseServerUrls.LuckyDrawHost(settings));
        Assert.Equal(graph, HouseServerUrls.Graph(settings));
        // The backend follows the server even in the row that sets the other three addresses.
        Assert.Equal("http://127.0.0.1:5080/backend/", HouseServerUrls.Backend(settings));
    }
}
