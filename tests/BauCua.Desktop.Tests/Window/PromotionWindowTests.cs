using System.Text.Json;

namespace BauCua.Desktop.Tests;

/// <summary>The lucky draw and the more-games panel in the real window, against the server the game starts inside itself.</summary>
[Collection(WindowCollection.Name)]
public sealed class PromotionWindowTests(XvfbDisplay display) : IDisposable
{
    private const string MyNumber = "Canvas/eventPanel/panel/card/face/my_number";

    /// <summary>The card in a 1280 by 720 window, and the middle of its face where the number stands.</summary>
    private static readonly (int X, int Y) CardCentre = (890, 350);
    private static readonly (int X, int Y, int Width, int Height) CardFace = (810, 260, 160, 180);
    private static readonly (int X, int Y, int Width, int Height) NumberArea = (830, 300, 120, 110);

    /// <summary>
    /// The middle 70% of the two featured apps' pictures and of the grid's, in the server's feed order:
    /// clear of the gold frames and of the pictures' own rounded corners.
    /// </summary>
    private static readonly (string Package, (int X, int Y, int Width, int Height) Box)[] Pictures =
    [
        ("tienlen", (173, 303, 175, 175)),
        ("phom", (443, 303, 175, 175)),
        ("cotuong", (691, 181, 98, 98)),
        ("caro", (851, 181, 98, 98)),
        ("bida", (1011, 181, 98, 98)),
        ("loto", (691, 341, 98, 98)),
        ("xito", (851, 341, 98, 98)),
    ];

    /// <summary>The feed's apps whose picture is downloaded; the others' the game paints itself.</summary>
    private const int Downloaded = 4;

    private const double Middle = 0.7;

    private readonly GameProcess game = new();

    [WindowFact(RealInput = true)]
    public void A_vietnamese_first_start_opens_the_draw_a_click_turns_the_card_to_the_servers_number_the_panel_shows_its_pictures_and_the_next_start_reads_them_from_the_cache()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        game.Environment["BAUCUA_System__Language"] = "Vietnamese";
        game.Write("first.txt", $"""
            waitfor Canvas/eventPanel
            wait 10
            screenshot panel.png
            waitfor Canvas/eventPanel/panel/card/face
            wait 30
            screenshot card.png
            print {MyNumber}
            tap Canvas/eventPanel/panel/btn_back
            wait 2
            tap Canvas/btn_moregame
            waitfor Canvas/MoreGame
            wait 10
            screenshot more.png
            mark open
            tap Canvas/MoreGame/panel/btn_close
            wait 2
            mark closed
            tap Canvas/btn_moregame
            wait 10
            tap Canvas/MoreGame/panel/btn_close
            wait 2
            mark closed-again
            quit
            """);
        var player = new XdoTool(display.Name);

        var first = game.Run(display.Name, ["--script", "first.txt"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("panel.png");
            // The pictures are all in before the more-games panel, which shows only those it finds, is opened.
            WaitForLogCount("Writing Success", Downloaded);
            player.Click(CardCentre.X, CardCentre.Y);
        });

        Assert.True(first.ExitCode == 0, first.ToString());
        var dealt = DayRecord().GetProperty("myNum").GetInt32();
        Assert.Contains($"{MyNumber} reads \"{dealt}\"", first.Output);
        Assert.Contains("I 0.8333", first.Output);
        var covered = PngPicture.Load(game.PathOf("panel.png"));
        var turned = PngPicture.Load(game.PathOf("card.png"));
        Assert.True(covered.Share(CardFace, (200, 16, 46), 60) > 0.3, "the card's red back is not in sight before the click");
        Assert.True(turned.BrightShare(CardFace) > 0.3, "the card's ivory face is not in sight after the click");
        Assert.True(turned.Share(NumberArea, (200, 16, 46), 70) > 0.04, "no red number on the card's face");

        // The downloaded pictures' textures go with the panel; a panel opened again uploads them again.
        Assert.Equal(Textures(first.Output, "open") - Downloaded, Textures(first.Output, "closed"));
        Assert.Equal(Textures(first.Output, "closed"), Textures(first.Output, "closed-again"));

        var more = PngPicture.Load(game.PathOf("more.png"));
        // The server paints the same games as the game does, the downloaded ones and those it ships.
        foreach (var (package, box) in Pictures)
        {
            var picture = PngPicture.Load(Path.Combine(DataFolder, "server/promotions/img", package + ".png"));
            var middle = ((int)(picture.Width * (1 - Middle) / 2), (int)(picture.Height * (1 - Middle) / 2), (int)(picture.Width * Middle), (int)(picture.Height * Middle));
            var distance = PngPicture.Distance(picture.Mean(middle), more.Mean(box));
            Assert.True(distance < 40, $"{package}: the panel's colours are {distance} away from the server's picture");
        }

        var second = game.Run(display.Name, "--frames", "90");

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal(Downloaded, second.Output.Split('\n').Count(l => l.Contains("TRYING FROM CACHE file://" + DataFolder + "/", StringComparison.Ordinal)));
        Assert.DoesNotContain("DownloadImage ", second.Output);
    }

    private string DataFolder => game.PathOf("data/baucua-xocdia");

    /// <summary>How many textures the game held at a mark of its script.</summary>
    private static int Textures(string output, string mark)
    {
        var line = output.Split('\n').Single(l => l.Contains("timing: mark " + mark + " ", StringComparison.Ordinal));
        return int.Parse(line.Trim().Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The day's stored record: the server's answer, as the game kept it.</summary>
    private JsonElement DayRecord()
    {
        using var prefs = JsonDocument.Parse(game.SavedPreferences());
        var day = prefs.RootElement.GetProperty("strings").EnumerateObject().Single(p => p.Name.StartsWith("event-", StringComparison.Ordinal));
        return JsonDocument.Parse(day.Value.GetString()!).RootElement.Clone();
    }

    private void WaitForLogCount(string text, int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (LogCount(text) < count)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the game logged '{text}' {LogCount(text)} times, not {count}");
            Thread.Sleep(50);
        }
    }

    private int LogCount(string text)
    {
        var log = Path.Combine(DataFolder, "game.log");
        if (!File.Exists(log))
            return 0;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => game.Dispose();
}
