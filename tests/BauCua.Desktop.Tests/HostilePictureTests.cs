/*
 * Boots the real game headless against a local server that gives bad picture answers, then checks
 * what is shown, logged, kept on disk and requested. A test sets answer and hostilePath before it
 * calls Start, because the server's callbacks read both fields whenever a request arrives. Start
 * builds the platform on a temporary home folder and runs the first frame. After that, Until runs
 * frames while the network works on other threads, and Settle uses it to wait for a picture's
 * outcome. The second server, elsewhere, hands out a good portrait, so a request that strayed
 * there would succeed visibly.
 */
using System.Text;
using BauCua.Engine;
using BauCua.Game;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

/// <summary>
/// Portraits and promoted apps' pictures from a server on loopback that answers badly: the real
/// web client and decoder under the game's panels. Whatever the answer, memory stays bounded, the
/// stand-in stays, and every refusal has its line.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HostilePictureTests : IDisposable
{
    private const string PicturePath = "/pictures/hostile.png";
    private const string AvatarPath = "/social/7/picture?width=73&height=73";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Small enough to pass the 256 by 256 limit, and of a size the tests can recognise on the
    /// sprite that ends up on screen.
    /// </summary>
    private static readonly byte[] Portrait = LargePng.Make(73, 73);

    /// <summary>64 by 64 under the byte cap, its pixel data inflating to 400 MiB.</summary>
    private static readonly Lazy<byte[]> Bomb = new(() => LargePng.Bomb(64, 400L << 20));
    /// <summary>
    /// A row of 64 pixels takes 64 * 4 bytes plus one filter byte, 257 in all, and 64 rows make
    /// 16448.
    /// </summary>
    private const string BombRefusal = "its pixel data inflates past the 16448 bytes its header declares";

    private readonly TempFolder home = new();
    private readonly LoopbackServer elsewhere = new(_ => (200, Portrait, true));
    private readonly LoopbackServer server;
    /// <summary>
    /// Read by the server's callbacks at request time, not when the server is built, so one server
    /// setup serves every case.
    /// </summary>
    private string answer = "";
    private string hostilePath = "";
    private DesktopPlatform? desktop;
    private HeadlessHost? host;

    public HostilePictureTests()
    {
        // Feed reads the server field, which is set by the time a request can come in. The feed's
        // own arm stands before the hostilePath arm, so a test that makes the feed itself hostile
        // has to do it through Redirect, which the server consults first.
        server = new LoopbackServer(path => path switch
        {
            "/promotions/promo.txt" => (200, Encoding.UTF8.GetBytes(Feed()), true),
            MovedPath => (200, Portrait, true),
            _ when path == hostilePath => Answer(answer),
            _ => (404, [], true),
        });
        server.Redirect = Redirect;
    }

    public void Dispose()
    {
        // The platform goes first, while its servers and its data folder still exist; the folder
        // is deleted last because the platform keeps its files there. It is null if a test failed
        // before Start.
        desktop?.Dispose();
        server.Dispose();
        elsewhere.Dispose();
        home.Dispose();
    }

    /// <summary>Each answer, and the reason the line gives for not showing the picture; null for one that is shown, or that just failed.</summary>
    private static readonly (string What, string? Refusal)[] Cases =
    [
        ("a picture", null),
        ("4096 by 4096 in 70 KB", "4096x4096 is larger than 256x256"),
        ("257 wide", "257x16 is larger than 256x256"),
        ("longer than the cap", "the body is larger than 524288 bytes"),
        ("longer than the cap, unannounced", "the body is larger than 524288 bytes"),
        ("no picture", "not a picture"),
        ("cut short", "the file ends inside its IDAT chunk"),
        ("a bomb", BombRefusal),
        ("not found", null),
        ("no answer", null),
        ("redirected at home", null),
        ("redirected elsewhere", null),
        ("redirected in a loop", null),
    ];

    /// <summary>The redirects of those cases: within the house server, to the foreign listener, and back to itself.</summary>
    private (int, string)? Redirect(string path) => path != hostilePath ? null : answer switch
    {
        "redirected at home" => (302, MovedPath),
        "redirected elsewhere" => (302, elsewhere.Url(path)),
        "redirected in a loop" => (307, path),
        _ => null,
    };

    /// <summary>
    /// Has to be a constant, since the constructor's switch uses it as a pattern. It answers with
    /// the good portrait, so a redirect followed at home ends in a picture that is shown.
    /// </summary>
    private const string MovedPath = "/pictures/moved.png";

    /// <summary>How many times the game asks for the picture's own address: a loop is followed a few times (the setting's 3), never 51.</summary>
    private static int AskedFor(string what) => what switch
    {
        "elsewhere" => 0,
        "redirected in a loop" => 4,
        _ => 1,
    };

    /// <summary>Portraits are also refused at any address but the house server's.</summary>
    public static TheoryData<string, string?> AvatarAnswers => Table([.. Cases, ("elsewhere", "not an address of the house server")]);

    public static TheoryData<string, string?> PromotionAnswers => Table(Cases);

    private static TheoryData<string, string?> Table(IEnumerable<(string What, string? Refusal)> cases)
    {
        var table = new TheoryData<string, string?>();
        foreach (var (what, refusal) in cases)
            table.Add(what, refusal);
        return table;
    }

    /// <summary>
    /// Maps a case to the server's answer; null keeps the connection open without a word. The
    /// oversized bodies of 600000 bytes exceed the 524288 cap, once with a Content-Length that
    /// gives it away and once without, where only counting the received bytes can reveal it. The
    /// redirect cases do not get this far, because Redirect answers them first.
    /// </summary>
    private static (int Status, byte[] Body, bool SaysLength)? Answer(string what) => what switch
    {
        "a picture" or "elsewhere" => (200, Portrait, true),
        "4096 by 4096 in 70 KB" => (200, LargePng.Make(4096, 4096), true),
        "257 wide" => (200, LargePng.Make(257, 16), true),
        "longer than the cap" => (200, new byte[600_000], true),
        "longer than the cap, unannounced" => (200, new byte[600_000], false),
        "no picture" => (200, "<html>Không tìm thấy</html>"u8.ToArray(), true),
        "cut short" => (200, Portrait[..(Portrait.Length / 2)], true),
        "a bomb" => (200, Bomb.Value, true),
        "no answer" => null,
        _ => (404, [], true),
    };

    [Theory]
    [MemberData(nameof(AvatarAnswers))]
    public void A_portrait_is_shown_only_from_the_house_server_and_within_its_bounds(string what, string? refusal)
    {
        (answer, hostilePath) = (what, AvatarPath);
        var host = Start();
        // The "elsewhere" case gives the leaderboard entry a foreign address directly, unlike
        // "redirected elsewhere", where a house address leads there.
        var url = what == "elsewhere" ? elsewhere.Url(AvatarPath) : server.Url(AvatarPath);
        host.Runtime.Scenes.Load(MainCtrl.SCENE);
        host.Frames(2);
        TopPanelCtrl.DelegateLeaderboard = [new LeaderboardEntry(0, "p7", "Bảy", 7000, url)];
        host.Tap("Canvas/btn_top");
        host.Frames(2);
        var template = host.Runtime.Resources.Load<Sprite>("UI/avatar");
        var picture = host.Runtime.FindPath("Canvas/topPanel/panel/list/contents/rank1/avatar/picture")!;
        var avatar = picture.GetComponent<AvatarCtrl>()!;

        // The avatar is settled once it neither waits nor downloads. When no answer comes, leaving
        // for the menu scene is what ends the request.
        Settle(what, () => !avatar.IsWaiting && !avatar.IsDownloading, MenuCtrl.SCENE);

        var sprite = picture.GetComponent<Image>()!.Sprite;
        Assert.Equal(Shown(what), sprite is { Width: 73, Height: 73 } && sprite != template);
        // A null refusal adds nothing to the prefix, so the expected count of 0 then rules out a
        // refusal line with any reason at all.
        Assert.Equal(refusal is null ? 0 : 1, LinesOf("Avatar " + url + " refused: " + refusal));
        Assert.Equal(AskedFor(what), server.Asked.Count(p => p == AvatarPath));
        Assert.Empty(elsewhere.Asked);
        // The expected log line holds the address without its query, although the request itself
        // is made with width and height.
        Assert.Equal(what == "redirected at home" ? 1 : 0, LogFileLines("http: GET " + server.Url("/social/7/picture") + " redirected (302) to " + server.Url(MovedPath)));
    }

    [Theory]
    [MemberData(nameof(PromotionAnswers))]
    public void A_promoted_apps_picture_is_kept_and_shown_only_within_its_bounds(string what, string? refusal)
    {
        (answer, hostilePath) = (what, PicturePath);
        Start();
        var url = server.Url(PicturePath);
        // The game names a kept picture by the hash of its address, so the test computes the same
        // name to find the file.
        var file = Path.Combine(desktop!.Platform.Data.Path, PromotionCtr.GetInt64HashCode(url));

        var line = "Downloaded picture " + url + " refused: ";
        // These prefixes cover the ways a download can end: kept, refused, not found, or a
        // redirect that was not followed. A redirect followed at home ends in "Writing Success"
        // like a plain picture.
        Settle(what, () => Logged("Writing Success") || Logged(line) || Logged("HTTP status 404") || Logged("redirected"), MainCtrl.SCENE);

        var shown = Shown(what);
        Assert.Empty(elsewhere.Asked);
        Assert.Equal(AskedFor(what), server.Asked.Count(p => p == PicturePath));
        Assert.Equal(shown, MoreGameCtrl.promotionGame.ContainsKey("com.example.hostile"));
        Assert.Equal(refusal is null ? 0 : 1, LinesOf(line + refusal));
        ((DesktopDataFolder)desktop.Platform.Data).Flush();
        Assert.Equal(shown, File.Exists(file));
    }

    [Theory]
    [InlineData("a picture")]
    [InlineData("not found")]
    public void A_kept_bomb_is_refused_at_the_next_start_and_deleted_and_the_picture_fetched_again(string what)
    {
        (answer, hostilePath) = (what, PicturePath);
        var url = server.Url(PicturePath);
        // Start has not run yet, so the data path is put together by hand; it must match the
        // folder the platform derives from XDG_DATA_HOME, or the planted bomb would not be found.
        var file = Path.Combine(home.File("data"), "baucua-xocdia", PromotionCtr.GetInt64HashCode(url));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Bomb.Value);
        Start();

        // Either line means the second download is over, and that download only follows once the
        // kept file has been turned down.
        Until(() => Logged("Writing Success") || Logged("HTTP status 404"), "the download again");

        Assert.Equal(1, LinesOf("Cached picture " + desktop!.Platform.Data.Path + "/" + Path.GetFileName(file) + " does not decode (" + BombRefusal + ")"));
        ((DesktopDataFolder)desktop.Platform.Data).Flush();
        // With "not found" nothing is written again, so a missing file shows that the bomb was
        // deleted. With "a picture" the file is there because the new download took its place.
        Assert.Equal(what == "a picture", File.Exists(file));
        Assert.Equal(what == "a picture", MoreGameCtrl.promotionGame.ContainsKey("com.example.hostile"));
    }

    [Fact]
    public void A_feed_redirected_to_another_host_is_not_fetched_there_and_the_kept_feed_stays()
    {
        (answer, hostilePath) = ("redirected elsewhere", "/promotions/promo.txt");
        Start();

        // The address in this message is the origin alone, without the path, which is why Url is
        // given an empty path.
        Until(() => Logged("HTTP ERRORRRRRRRRRRRRR : redirected (302) to another origin, " + elsewhere.Url("") + ", which is not followed"), "the refused redirect");

        Assert.Empty(elsewhere.Asked);
        Assert.DoesNotContain(MoreGameCtrl.promotionList, i => i.packageName == "com.example.hostile");
    }

    private static bool Shown(string what) => what is "a picture" or "redirected at home";

    /// <summary>Lines of game.log, where the platform's own clients write, that hold <paramref name="text"/>; read once a line written after them is there.</summary>
    private int LogFileLines(string text)
    {
        // The unique mark is written after the lines of interest, so once it can be read from the
        // file, they can be too.
        var mark = "test: the log so far " + Guid.NewGuid();
        desktop!.Platform.Log.Info(mark);
        var file = Path.Combine(desktop.Platform.Data.Path, "game.log");
        string[] lines = [];
        Until(() =>
        {
            // The platform still has the log open for writing, so the reader must share writing
            // and deletion or the open would fail.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            lines = reader.ReadToEnd().Split('\n');
            return lines.Any(l => l.Contains(mark, StringComparison.Ordinal));
        }, "the log's line");
        return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs frames until the picture's fate is known; one that gets no answer is called off by
    /// going to <paramref name="leaveFor"/>, and the server sees it hang up.
    /// </summary>
    private void Settle(string what, Func<bool> known, string leaveFor)
    {
        if (what == "no answer")
        {
            // The request must have reached the server before the scene changes; otherwise there
            // would be no open connection for it to see closed.
            Until(() => server.Asked.Contains(hostilePath), "the request");
            host!.Runtime.Scenes.Load(leaveFor);
            host.Frames(2);
            Until(() => server.HungUp.Contains(hostilePath), "the hang-up");
            return;
        }
        Until(known, "the picture's download");
        // A few more frames let the game act on the outcome, for instance by putting the sprite in
        // place, before the test looks.
        host!.Frames(3);
    }

    private HeadlessHost Start()
    {
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home.Path,
            ["XDG_DATA_HOME"] = home.File("data"),
            ["BAUCUA_Server__Url"] = server.Url(""),
            ["BAUCUA_Ads__InterstitialFillRate"] = "0",
        };
        // The platform needs a way to post before the runtime exists, so the lambda captures this
        // variable, which is filled in below. Anything posted before that assignment would fail on
        // null.
        GameRuntime? runtime = null;
        desktop = DesktopPlatform.Create(action => runtime!.Post(action), environment, Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName), TextWriter.Null);
        ProcessState.Reset();
        Platform.Current = desktop.Platform;
        host = new HeadlessHost(new RuntimeOptions { RandomSeed = 3 }, log: new MemoryLog(desktop.Platform.Log));
        runtime = host.Runtime;
        LocalServices.AttachTo(desktop.Platform, runtime, 3);
        // Set after AttachTo and before GameBoot.Start, so the game boots with these fakes while
        // pictures and the feed still go through the real web client.
        desktop.Platform.Social = new FakeSocialNetwork(runtime.Post);
        desktop.Platform.Backend = new FakeGameBackend(runtime.Post);
        GameBoot.Start(runtime);
        host.Frame();
        return host;
    }

    private string Feed() =>
        $$"""{"games": [{"name": "hostile", "items": [{"packageName": "com.example.hostile", "url": "{{server.Url(PicturePath)}}"}]}]}""";

    private bool Logged(string start) => LinesOf(start) > 0;

    /// <summary>
    /// Matches by prefix, so a caller can leave off the end of a line it does not know. It needs
    /// the host, hence Start must have run.
    /// </summary>
    private int LinesOf(string start) => host!.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    private void Until(Func<bool> condition, string what)
    {
        // The condition is tested before the first frame, so one that already holds runs none. The
        // short sleep between frames gives the network threads time, and running out of patience
        // fails with the whole log in the message.
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " never came; the log:\n" + string.Join('\n', host!.Log.Lines));
            host!.Frame();
            Thread.Sleep(5);
        }
    }
}
