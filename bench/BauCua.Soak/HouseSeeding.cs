using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BauCua.Soak;

/// <summary>
/// Readies the soak's home: a first start of the game makes its data folder and starts its own
/// server, whose backend then gets a full leaderboard page of players with portraits; the soak's
/// player is kept logged in, the wallet is full and the rating prompt already behind it, so no
/// popup the script does not expect comes up.
/// </summary>
internal static class HouseSeeding
{
    public const int Players = 100;

    private const string Password = "mật khẩu soak";
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    public static void Prepare(string game, string display, SoakHome home)
    {
        var first = GameRun.Start(game, display, home, "waitfor Canvas/btn_baucua\nwait 216000\n");
        var listening = first.WaitFor("house server: listening on ", TimeSpan.FromMinutes(2));
        var server = listening[(listening.IndexOf("listening on ", StringComparison.Ordinal) + "listening on ".Length)..].Trim();
        using var http = new HttpClient { BaseAddress = new Uri(server) };
        for (var i = 0; i < Players; i++)
            AddPlayer(http, server, $"Người chơi {i + 1:000}", 1_000_000 - i * 7_919);
        var login = Login(http, "Người chơi soak");
        first.Stop();

        File.WriteAllText(Path.Combine(home.GameData, "social-login.json"), login.ToJsonString());
        FillWallet(Path.Combine(home.GameData, "prefs.json"));
    }

    private static void AddPlayer(HttpClient http, string server, string name, int total)
    {
        var login = Login(http, name);
        var session = Post(http, "/backend/login-with-social", new { accessToken = (string?)login["accessToken"], createAccount = true }, null);
        var ticket = (string?)session["sessionTicket"];
        Post(http, "/backend/statistics", new { statistics = new[] { new { name = "top_money", value = total } } }, ticket);
        Post(http, "/backend/display-name", new { displayName = name }, ticket);
        Post(http, "/backend/avatar-url", new { avatarUrl = $"{server}/social/{(string?)login["id"]}/picture?width=73&height=73" }, ticket);
    }

    /// <summary>A new account's login, in the shape the game keeps one.</summary>
    private static JsonObject Login(HttpClient http, string name) =>
        Post(http, "/social/login", new { name, password = Password, create = true }, null);

    private static JsonObject Post(HttpClient http, string path, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, options: Web) };
        if (ticket is not null)
            request.Headers.Add("X-Session-Ticket", ticket);
        using var response = http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"POST {path} answered {(int)response.StatusCode}: {text}");
        return JsonNode.Parse(text) as JsonObject ?? [];
    }

    /// <summary>Gold for hours of play, and five wins behind the player, past the one that opens the rating prompt.</summary>
    private static void FillWallet(string prefs)
    {
        var document = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        var ints = document["ints"] as JsonObject ?? [];
        document["ints"] = ints;
        ints["user_money"] = 100_000_000;
        ints["win_count"] = 100;
        document["saved"] = ((long?)document["saved"] ?? 0) + 1000;
        File.WriteAllText(prefs, document.ToJsonString());
        foreach (var copy in new[] { prefs + ".journal", prefs + ".last-good" })
            File.Delete(copy);
    }
}
