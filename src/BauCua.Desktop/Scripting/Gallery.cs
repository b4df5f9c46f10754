using System.Net;
using System.Text;
using BauCua.Engine;
using BauCua.Game;
using StbImageWriteSharp;

namespace BauCua.Desktop;

/// <summary>One picture of the gallery: its file name (without ".png"), what it shows, and the picture of the scene a popup lies over.</summary>
internal sealed record GalleryShot(string Name, string Title, string? Over = null);

/// <summary>
/// A gallery run's throwaway data folder, so the tour's rounds, purchases and server records never
/// touch the player's saves; removed when the run ends, once the game has closed every file in it
/// (Windows removes no file that is open).
/// </summary>
internal sealed class GalleryRun : IDisposable
{
    /// <summary>Long enough for a file closed a moment ago, such as one a virus scanner looks at, to be let go of.</summary>
    private static readonly TimeSpan RetryAfter = TimeSpan.FromMilliseconds(250);

    private IDebugLog? log;

    private GalleryRun(string dataFolder) => DataFolder = dataFolder;

    public string DataFolder { get; }

    /// <summary>Where a folder that cannot be removed is reported: the game's log, which by then writes to the console only, its file being in the folder.</summary>
    public void ReportTo(IDebugLog gameLog) => log = gameLog;

    public IReadOnlyDictionary<string, string> Settings => Gallery.Settings;

    /// <summary>The run that --gallery DIR asks for, or null; read before anything else, since it decides where the data lives.</summary>
    public static GalleryRun? From(IReadOnlyList<string> args)
    {
        var at = args.ToList().IndexOf("--gallery");
        if (at < 0)
            return null;
        return new GalleryRun(Directory.CreateTempSubdirectory("baucua-gallery-").FullName);
    }

    public void Dispose()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt == 1)
                {
                    Thread.Sleep(RetryAfter);
                    continue;
                }
                log?.Warning($"gallery: cannot remove the throwaway data folder {DataFolder} ({e.Message}); it is left to the system's cleaning of its temporary folder");
                return;
            }
        }
    }
}

/// <summary>
/// The review gallery: a tour through every scene and popup in a state that shows it, one
/// screenshot each, and an index.html that shows them all on one page. It runs as a step script
/// on a fresh data folder, with settings that make every stand-in service show up promptly.
/// </summary>
internal static class Gallery
{
    public const string IndexFile = "index.html";

    public static readonly GalleryShot[] Shots =
    [
        new("luckydraw", "Lucky draw panel, card face up", "menu"),
        new("menu", "Menu"),
        new("rating", "Rating popup", "menu"),
        new("shop", "Gold shop", "menu"),
        new("purchase", "Purchase dialog of the store", "shop"),
        new("moregames", "More-games panel", "menu"),
        new("signin", "Sign-in dialog", "menu"),
        new("friends", "Friends' table popup: open or join a table", "menu"),
        new("friends-opened", "Friends' table popup: the opened table's code", "menu"),
        new("room", "Friends' table, bets open"),
        new("room-voices", "Friends' table: a reaction on the banker's seat, the reactions and phrases open"),
        new("room-open", "Friends' table, the bowl open and the round verified"),
        new("interstitial", "Interstitial ad on entering a table", "baucua"),
        new("baucua", "Bầu Cua table"),
        new("baucua-chips", "Bầu Cua with chips laid"),
        new("baucua-open", "Bầu Cua with the bowl open"),
        new("nomoney", "No-money popup (the plus button)", "baucua-open"),
        new("video", "Rewarded video", "baucua-open"),
        new("leaderboard", "Leaderboard with rows", "baucua-open"),
        new("xocdia", "Xóc Đĩa table"),
        new("xocdia-chips", "Xóc Đĩa with chips laid"),
        new("xocdia-open", "Xóc Đĩa with the bowl open"),
    ];

    /// <summary>
    /// Settings for the tour: the lucky draw shows where the language is Vietnamese, an interstitial
    /// is ready at every table, a video soon after it is asked for, and the draws repeat.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Settings = new Dictionary<string, string>
    {
        ["BAUCUA_System__Language"] = "Vietnamese",
        ["BAUCUA_Ads__InterstitialFillRate"] = "1",
        ["BAUCUA_Ads__InterstitialLoadSeconds"] = "0",
        ["BAUCUA_Ads__VideoReadySeconds"] = "0.5",
        ["BAUCUA_Ads__VideoFailRate"] = "0",
        ["BAUCUA_Store__InitializationFails"] = "false",
        ["BAUCUA_Engine__RandomSeed"] = "7",
    };

    // The menu opens with the day's draw, which the draw's server answers in its own time.
    private const string MenuTour = """
        waitfor Canvas/btn_baucua
        waitfor Canvas/eventPanel/panel/card
        wait 10
        tap Canvas/eventPanel/panel/card
        wait 60
        screenshot $DIR/luckydraw.png
        tap Canvas/eventPanel/panel/btn_back
        wait 10
        screenshot $DIR/menu.png
        tap Canvas/btn_rating
        wait 5
        screenshot $DIR/rating.png
        tap Canvas/RatingPanel/panel/btn_close
        wait 2
        tap Canvas/btn_shop
        # The store takes a moment to start before it sells.
        wait 30
        screenshot $DIR/shop.png
        tap Canvas/ShopPanel/panel/btn_gold10k
        waitfor purchase/panel/btn_cancel
        wait 5
        screenshot $DIR/purchase.png
        tap purchase/panel/btn_cancel
        wait 2
        tap Canvas/ShopPanel/panel/btn_close
        wait 2
        tap Canvas/btn_moregame
        # Long enough for the promoted apps' pictures to arrive.
        wait 90
        screenshot $DIR/moregames.png
        tap Canvas/MoreGame/panel/btn_close
        wait 2
        tap Canvas/btn_login
        waitfor signin/panel/btn_cancel
        wait 5
        screenshot $DIR/signin.png
        tap signin/panel/btn_cancel
        wait 2
        tap Canvas/btn_friends
        wait 5
        screenshot $DIR/friends.png
        tap Canvas/FriendsPopup/panel/choose/open/btn_open
        waitfor Canvas/FriendsPopup/panel/opened/btn_enter
        wait 30
        screenshot $DIR/friends-opened.png
        tap Canvas/FriendsPopup/panel/opened/btn_enter
        waitfor Canvas/btn_shake
        tap Canvas/btn_shake
        waitfor Canvas/btn_open
        wait 10
        screenshot $DIR/room.png
        tap Canvas/btn_voice
        wait 2
        tap Canvas/voices/react_laugh
        wait 20
        tap Canvas/btn_voice
        wait 5
        screenshot $DIR/room-voices.png
        tap Canvas/btn_voice
        wait 2
        tap Canvas/btn_open
        waitfor Canvas/results
        wait 5
        screenshot $DIR/room-open.png
        tap Canvas/btn_back
        waitfor Canvas/btn_baucua
        wait 2
        tap Canvas/btn_baucua
        waitfor interstitial/panel/btn_close
        wait 5
        screenshot $DIR/interstitial.png
        tap interstitial/panel/btn_close
        wait 40
        screenshot $DIR/baucua.png
        tap Canvas/chips/btn_1
        tap Canvas/board/nai 0
        tap Canvas/board/cua 4
        tap Canvas/chips/btn_3
        tap Canvas/board/tom 5
        wait 5
        screenshot $DIR/baucua-chips.png
        tap bowl
        wait 60
        screenshot $DIR/baucua-open.png
        tap Canvas/btn_plus
        wait 5
        screenshot $DIR/nomoney.png
        tap Canvas/Popup_NoMoney/panel/btn_watch
        waitfor video/panel/btn_skip
        wait 5
        screenshot $DIR/video.png
        tap video/panel/btn_skip
        wait 5
        """;

    // A fresh server knows no players, so the leaderboard's rows are staged before its button opens it.
    private const string TableTour = """
        tap Canvas/btn_top
        wait 10
        screenshot $DIR/leaderboard.png
        tap Canvas/topPanel/panel/btn_close
        wait 2
        back
        waitfor Canvas/btn_xocdia
        tap Canvas/btn_xocdia
        waitfor interstitial/panel/btn_close
        tap interstitial/panel/btn_close
        wait 40
        screenshot $DIR/xocdia.png
        tap Canvas/chips/btn_2
        tap Canvas/board/chan 0
        tap Canvas/board/do4 3
        tap Canvas/board/do1 4
        wait 5
        screenshot $DIR/xocdia-chips.png
        tap bowl
        wait 60
        screenshot $DIR/xocdia-open.png
        """;

    private static readonly LeaderboardEntry[] SampleRows =
    [
        new(0, "p-lan", "Lan Anh", 98500000, ""),
        new(1, "p-minh", "Minh Tuấn", 72000000, ""),
        new(2, "p-hoa", "Hoà", 51250000, ""),
        new(3, "p-duc", "Đức", 30000000, ""),
        new(4, "p-thu", "Thu Hà", 12400000, ""),
        new(5, "p-quang", "Quang", 8800000, ""),
    ];

    public static IReadOnlyList<ScriptStep> Steps(string folder) =>
    [
        .. ScriptParser.Parse(MenuTour.Replace("$DIR", folder, StringComparison.Ordinal)),
        new StageStep("gallery: leaderboard rows", runtime =>
        {
            if (runtime.FindPath("Canvas/topPanel")?.GetComponent<TopPanelCtrl>() is { } panel)
                panel.Leaderboard = SampleRows;
        }),
        .. ScriptParser.Parse(TableTour.Replace("$DIR", folder, StringComparison.Ordinal)),
    ];

    /// <summary>The folder of the gallery's own that holds one PNG of every painted sprite.</summary>
    public const string SpritesFolder = "sprites";

    /// <summary>
    /// Writes the page that shows every picture, each popup with the scene it lies over named, and
    /// below them every painted sprite on its own, so a change to one painter can be seen apart from
    /// the screens it appears on.
    /// </summary>
    public static void WriteIndex(string folder)
    {
        var sprites = WriteSprites(Path.Combine(folder, SpritesFolder));
        var page = new StringBuilder("""
            <!DOCTYPE html>
            <html lang="vi">
            <head>
            <meta charset="utf-8">
            <title>Bầu Cua · Xóc Đĩa: every screen</title>
            <style>
            body { font-family: sans-serif; background: #222; color: #eee; margin: 1em; }
            main { display: grid; grid-template-columns: repeat(auto-fill, minmax(420px, 1fr)); gap: 1em; }
            figure { margin: 0; } img { width: 100%; border: 1px solid #555; } figcaption { padding: .3em 0; }
            main.sprites { grid-template-columns: repeat(auto-fill, minmax(160px, 1fr)); } main.sprites img { width: auto; max-width: 100%; background: #3a3432; }
            </style>
            </head>
            <body>
            """);
        page.Append("<h1>Bầu Cua · Xóc Đĩa ").Append(WebUtility.HtmlEncode(GameVersion.Full)).Append("</h1>\n<main>\n");
        foreach (var shot in Shots)
        {
            var over = shot.Over is null ? "" : $" <small>(over {WebUtility.HtmlEncode(shot.Over)})</small>";
            page.Append($"<figure id=\"{shot.Name}\"><a href=\"{shot.Name}.png\"><img src=\"{shot.Name}.png\" alt=\"{WebUtility.HtmlEncode(shot.Title)}\"></a>")
                .Append($"<figcaption>{WebUtility.HtmlEncode(shot.Title)}{over}</figcaption></figure>\n");
        }
        page.Append("</main>\n<h2>Every painted sprite</h2>\n<main class=\"sprites\">\n");
        foreach (var (path, file) in sprites)
        {
            page.Append($"<figure><a href=\"{SpritesFolder}/{file}\"><img src=\"{SpritesFolder}/{file}\" alt=\"{WebUtility.HtmlEncode(path)}\"></a>")
                .Append($"<figcaption>{WebUtility.HtmlEncode(path)}</figcaption></figure>\n");
        }
        page.Append("</main>\n</body>\n</html>\n");
        File.WriteAllText(Path.Combine(folder, IndexFile), page.ToString());
    }

    /// <summary>Each painted sprite as a PNG of its own, named after its path; returns the path and file of each.</summary>
    private static List<(string Path, string File)> WriteSprites(string folder)
    {
        Directory.CreateDirectory(folder);
        var library = new ResourceLibrary();
        ArtBook.RegisterAll(library);
        var written = new List<(string, string)>();
        foreach (var path in ArtBook.Paths)
        {
            if (library.Load<Sprite>(path) is not { } sprite)
                continue;
            var file = path.Replace('/', '_') + ".png";
            using (var stream = File.Create(System.IO.Path.Combine(folder, file)))
                new ImageWriter().WritePng(sprite.Pixels, sprite.Width, sprite.Height, ColorComponents.RedGreenBlueAlpha, stream);
            written.Add((path, file));
        }
        return written;
    }
}
