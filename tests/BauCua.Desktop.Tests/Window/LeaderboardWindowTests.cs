/*
 * Plays one game from sign-in to leaderboard and checks that the window, the server and the
 * downloaded portrait agree. The game's own script takes screenshots and prints labels, while a
 * callback running alongside it sends real keys and clicks, each click repeated until an expected
 * line stands in the game's log. The callback also fetches the server's total and the portrait, at
 * addresses read from that log, while the game is still running. The assertions come after the
 * game has ended and compare these values with the script's output and pictures.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace BauCua.Desktop.Tests;

/// <summary>The sign-in, a won round and the leaderboard in the real window, with real keys and clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class LeaderboardWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// Typed into the dialog and sent again by ServerTotal, so both must keep naming the same
    /// account; the accented letters also exercise typing beyond ASCII.
    /// </summary>
    private const string Name = "Nguyễn Thị Lan";
    private const string Password = "mật khẩu 7";
    private const string Row = "Canvas/topPanel/panel/list/contents/rank1";

    /// <summary>Where the first row's portrait and two betting squares lie on a 1280 by 720 screen.</summary>
    private static readonly (int X, int Y, int Width, int Height) Portrait = (368, 215, 44, 44);
    private static readonly (int X, int Y, int Width, int Height)[] Squares = [(850, 200, 80, 80), (850, 375, 80, 80)];

    /// <summary>The centres of the six betting squares on screen: a chip on each always wins.</summary>
    private static readonly (int X, int Y)[] SquareCentres = [(890, 250), (1035, 250), (1180, 250), (890, 414), (1035, 414), (1180, 414)];

    private readonly GameProcess game = new();

    [WindowFact(RealInput = true)]
    public void A_new_player_signs_in_with_a_Vietnamese_name_wins_a_round_and_sees_the_servers_total_and_the_painted_portrait()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        // The script runs side by side with the clicks below: its second waitfor holds it until
        // the first row has a picture, which happens only after the leaderboard has been opened.
        game.Write("watch.txt", $"""
            waitfor Canvas/board/nai 0
            wait 60
            screenshot table.png
            waitfor {Row}/avatar/picture
            wait 150
            screenshot leaderboard.png
            print {Row}/name
            print {Row}/total
            quit
            """);
        var player = new XdoTool(display.Name);
        // Both are filled inside the callback, because the server is asked while the game runs,
        // and are asserted on once it has exited.
        int? serverTotal = null;
        byte[]? portrait = null;

        var run = game.Run(display.Name, ["--script", "watch.txt", "--seed", "1"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("OnFacebookInitialized Facebook...");
            // A click that lands while a screen is still painting is not seen: each is repeated until the game shows it came.
            ClickUntil(player, 140, 42, HouseSocialNetwork.DialogOpen); // the login button
            player.Type(Name);
            player.Key("Tab");
            player.Type(Password);
            ClickUntil(player, 640, 520, "Received the onGetLeaderBoardCompleted:"); // "Tạo tài khoản"
            ClickUntil(player, 430, 410, "reloadUIMoney  gold_text (TextLabel)"); // the Bầu Cua table
            Thread.Sleep(1500);
            // Lines of earlier bets stay in the log, so the third square, i = 2, waits for three
            // betClick lines and is not satisfied by the first two.
            for (var i = 0; i < SquareCentres.Length; i++)
                ClickUntil(player, SquareCentres[i].X, SquareCentres[i].Y, "betClick    ", times: i + 1);
            ClickUntil(player, 220, 340, "User statistics updated"); // the closed bowl
            // Asked only once the log reports updated statistics, so that the figure includes the
            // round just played.
            serverTotal = ServerTotal();
            ClickUntil(player, 510, 46, "Avartar:   "); // the leaderboard button
            portrait = Download(AvatarUrl().Match(game.LogText()).Groups[1].Value);
        });

        // Checked first, so that a failed run is reported with its own details and not as a
        // missing label or picture.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(serverTotal > 0, $"the server holds {serverTotal}");
        Assert.Contains($"{Row}/name reads \"{Name}\"", run.Output);
        Assert.Contains($"{Row}/total reads \"{serverTotal}\"", run.Output);
        var shot = PngPicture.Load(game.PathOf("leaderboard.png"));
        // The bytes go through a file because PngPicture is loaded from a path.
        File.WriteAllBytes(game.PathOf("portrait.png"), portrait!);
        // The portrait is drawn 76 pixels wide from a picture of 73: the box's share of each is the same.
        var painted = PngPicture.Load(game.PathOf("portrait.png")).MeanColour((15, 15, 43, 43));
        var template = TemplatePortrait();
        var shown = shot.MeanColour(Portrait);
        Assert.True(Distance(shown, painted) < Distance(shown, template) && Distance(shown, painted) < 45,
            $"the portrait area shows {shown}, the downloaded picture is {painted}, the template {template}");
        // This shot was taken before the panel opened, so a large difference over the squares
        // means that the panel hides them.
        var table = PngPicture.Load(game.PathOf("table.png"));
        foreach (var square in Squares)
            Assert.True(shot.MeanDifference(table, square) > 60, $"the square at {square} shows through the panel: {shot.MeanDifference(table, square):0} apart");
    }

    /// <summary>
    /// Allows four clicks with up to eight seconds of waiting after each, about 32 seconds in all,
    /// before it throws. It stops at the first success, since a further click could act on the
    /// screen that has just opened.
    /// </summary>
    private void ClickUntil(XdoTool player, int x, int y, string logged, int times = 1)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            player.Click(x, y);
            if (game.LogShows(logged, TimeSpan.FromSeconds(8), times))
                return;
        }
        throw new TimeoutException($"a click at ({x}, {y}) never led to '{logged}'");
    }

    /// <summary>The player's "top_money" as the server holds it, asked with the player's own name and password.</summary>
    private int ServerTotal()
    {
        // The address is known only from the game's log; without that line the Uri constructor
        // throws.
        using var http = new HttpClient { BaseAddress = new Uri(ServerUrl().Match(game.LogText()).Groups[1].Value) };
        var login = http.PostAsJsonAsync("/social/login", new { name = Name, password = Password, create = false }).Result;
        var answer = login.Content.ReadAsStringAsync().Result;
        Assert.True(login.IsSuccessStatusCode, $"the server refused the player's own login: {answer}\n{game.LogText()}");
        var token = JsonDocument.Parse(answer).RootElement.GetProperty("accessToken").GetString();
        // The social login's access token is traded here for a session ticket, which the
        // statistics request then carries in a header.
        var session = http.PostAsJsonAsync("/backend/login-with-social", new { accessToken = token, createAccount = false }).Result;
        var ticket = JsonDocument.Parse(session.Content.ReadAsStringAsync().Result).RootElement.GetProperty("sessionTicket").GetString();
        using var request = new HttpRequestMessage(HttpMethod.Get, "/backend/statistics");
        request.Headers.Add("X-Session-Ticket", ticket);
        var statistics = JsonDocument.Parse(http.Send(request).Content.ReadAsStringAsync().Result).RootElement.GetProperty("statistics");
        // Single makes a missing or repeated "top_money" entry throw, so neither can pass as a
        // total.
        return statistics.EnumerateArray().Single(s => s.GetProperty("name").GetString() == "top_money").GetProperty("value").GetInt32();
    }

    /// <summary>The average colour of the middle of the stand-in portrait the game paints.</summary>
    private static (double R, double G, double B) TemplatePortrait()
    {
        var resources = new Engine.ResourceLibrary();
        Game.ArtBook.RegisterAll(resources);
        var sprite = resources.Load<Engine.Sprite>("UI/avatar")!;
        double r = 0, g = 0, b = 0, count = 0;
        // Averages only the middle 60% each way, close to the share the other two portrait boxes
        // cover: a sprite 100 wide gives columns 20 to 79.
        for (var y = sprite.Height * 20 / 100; y < sprite.Height * 80 / 100; y++)
        {
            for (var x = sprite.Width * 20 / 100; x < sprite.Width * 80 / 100; x++)
            {
                // Pixels lie row after row, four bytes each; the first three are summed and the
                // fourth is left out.
                var i = (y * sprite.Width + x) * 4;
                r += sprite.Pixels[i];
                g += sprite.Pixels[i + 1];
                b += sprite.Pixels[i + 2];
                count++;
            }
        }
        return (r / count, g / count, b / count);
    }

    private static byte[] Download(string url)
    {
        using var http = new HttpClient();
        return http.GetByteArrayAsync(url).Result;
    }

    /// <summary>
    /// Straight-line distance between two colours: (10, 0, 0) and (13, 4, 0) are 5 apart.
    /// </summary>
    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [GeneratedRegex(@"house server: listening on (\S+)")]
    private static partial Regex ServerUrl();

    /// <summary>
    /// The leaderboard click waits for this same prefix, three spaces included, so the line is in
    /// the log before the address is read from it.
    /// </summary>
    [GeneratedRegex(@"Avartar:   (\S+)")]
    private static partial Regex AvatarUrl();

    public void Dispose() => game.Dispose();
}
