/*
 * One long test plays a first and a second start of the game against the same embedded server and
 * the same data folder. StartMenu boots the menu and returns a Run, whose Until pumps frames while
 * the test watches the console log and the game's static tables. The first run downloads the
 * feed's pictures, opens the day's draw and asks for a new one. The second must show the same
 * pictures from the cache without downloading them. The collection declared here keeps tests that
 * share the game's static state from running beside others.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The game's own tests that touch its process-wide state, run apart from every other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    /// <summary>
    /// A constant, because attributes refer to the collection by it and their arguments must be
    /// known at compile time.
    /// </summary>
    public const string Name = "game state";
}

/// <summary>
/// The wire format as the game and the house server speak it: the menu runs headless on the desktop
/// platform against the server it starts on loopback, as a player's first and second start would.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HouseServerContractTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // The server's feed: the apps with a picture address, and those whose picture the game ships.
    private static readonly string[] Downloaded = ["com.example.tienlen", "com.example.cotuong", "com.example.caro", "com.example.loto"];
    /// <summary>
    /// Their feed entries have an empty url and name an image in the game's resources, so they
    /// never count as downloads or cache reads.
    /// </summary>
    private static readonly string[] Shipped = ["com.example.phom", "com.example.bida", "com.example.xito"];

    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    /// <summary>
    /// Owns the desktop only. The server is handed out separately because it has to outlive the
    /// first run.
    /// </summary>
    private sealed class Run(DesktopPlatform desktop, HeadlessHost host, StringWriter console) : IDisposable
    {
        public Platform Platform => desktop.Platform;

        public HeadlessHost Host => host;

        public string Log => console.ToString();

        /// <summary>Runs frames, as the window would, until <paramref name="condition"/> holds.</summary>
        public void Until(Func<bool> condition, string what)
        {
            var deadline = DateTime.UtcNow + Patience;
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < deadline, $"{what} never happened; the log:\n{Log}");
                host.Frame();
                Thread.Sleep(5);
            }
        }

        public void Dispose() => desktop.Dispose();
    }

    /// <summary>
    /// With a null address the embedded server is started and returned. With an address the setting
    /// is filled in, so StartUnlessSet leaves the server alone and the out value is null. The ad
    /// settings make an interstitial certain and quick, at 0.1 seconds, while a video would take
    /// 1000 and so stays out of the test.
    /// </summary>
    private Run StartMenu(string? serverUrl, out EmbeddedServer? server)
    {
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home.Path,
            ["XDG_DATA_HOME"] = home.File("data"),
            ["BAUCUA_System__Language"] = "Vietnamese",
            ["BAUCUA_Ads__InterstitialFillRate"] = "1",
            ["BAUCUA_Ads__InterstitialLoadSeconds"] = "0.1",
            ["BAUCUA_Ads__VideoReadySeconds"] = "1000",
        };
        if (serverUrl is not null)
            environment["BAUCUA_Server__Url"] = serverUrl;
        // Assigned only after the host exists; the lambda given to the platform reads it at call
        // time, so no action may be posted before that.
        GameRuntime? runtime = null;
        var console = new StringWriter();
        var desktop = DesktopPlatform.Create(action => runtime!.Post(action), environment, Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName), console);
        server = EmbeddedServer.StartUnlessSet(desktop);
        // Both starts happen in one process, so the statics of the first must be cleared for the
        // second to begin like a fresh program.
        ProcessState.Reset();
        Platform.Current = desktop.Platform;
        var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 3 }, rethrowErrors: true, log: new MemoryLog(desktop.Platform.Log));
        runtime = host.Runtime;
        LocalServices.AttachTo(desktop.Platform, runtime, 3);
        desktop.AttachHouseServices(runtime);
        GameBoot.Start(runtime);
        host.Frame();
        return new Run(desktop, host, console);
    }

    [Fact]
    public void The_feed_its_pictures_the_days_draw_and_a_new_draw_go_through_and_a_second_start_reads_the_cache()
    {
        // Address and server are declared outside the block because the second start uses them
        // after the first run is disposed.
        string url;
        EmbeddedServer? server;
        using (var first = StartMenu(null, out server))
        {
            url = first.Platform.Settings.Server.Url;
            first.Until(() => CountOf(first.Log, "Writing Success") == Downloaded.Length, "every picture's download");

            // The picture is named after the last part of the package: com.example.tienlen becomes
            // /promotions/img/tienlen.png.
            var pictures = Downloaded.Select(p => url + "/promotions/img/" + p["com.example.".Length..] + ".png").ToList();
            Assert.Equal(pictures, Downloaded.Select(p => MoreGameCtrl.promotionList.Single(i => i.packageName == p).url));
            foreach (var picture in pictures)
            {
                var file = Path.Combine(first.Platform.Data.Path, PromotionCtr.GetInt64HashCode(picture));
                // The log line can come before the file is on disk, so each file is waited for and
                // then decoded to prove it is whole.
                first.Until(() => File.Exists(file), "the cache file of " + picture);
                Assert.NotNull(first.Platform.Pictures.Decode(picture, File.ReadAllBytes(file), first.Platform.Settings.Pictures.PromotionMaxSide, out var error));
                Assert.Null(error);
            }
            Assert.Equal(Downloaded.Concat(Shipped).Order(), MoreGameCtrl.promotionGame.Keys.Order());
            // Shipped pictures must be the very sprite objects from the resources, not copies or
            // downloads.
            Assert.All(Shipped, p => Assert.Same(
                first.Host.Runtime.Resources.Load<Sprite>(MoreGameCtrl.promotionList.Single(i => i.packageName == p && i.url == "").image),
                MoreGameCtrl.promotionGame[p]));

            // The day's draw opens its panel by itself with the number the server dealt.
            var panel = first.Host.Runtime.FindPath("Canvas/eventPanel")!;
            first.Until(() => panel.ShownSelf, "the lucky draw panel");
            // The server's answer is stored in the preferences under the day's key, and the label
            // must show the number from that stored answer.
            var day = GameJson.Read<LuckyEvent>(first.Platform.Prefs.GetString(DayKey(first))!)!;
            Assert.Equal("ok", day.status);
            Assert.True(day.showed);
            Assert.True(day.players >= 1);
            Assert.Equal(day.myNum.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(first, "Canvas/eventPanel/panel/card/face/my_number"));
            Assert.Contains("url  :  " + url + "/event.php?id=baucua-" + first.Platform.System.DeviceId, first.Log);

            // The new draw is asked for only once an interstitial is ready to be shown.
            first.Until(() => GoogleAdsCtrl.interstitial?.IsLoaded() == true, "an interstitial");
            // The new draw's answer is stored again under the day's key, whatever it deals.
            first.Platform.Prefs.DeleteKey(DayKey(first));
            first.Host.Tap("Canvas/eventPanel/panel/btn_retry");
            // The key was deleted just before the tap, so its return proves that a new answer was
            // stored, even if it deals the same number again.
            first.Until(() => first.Platform.Prefs.HasKey(DayKey(first)), "the new draw");
            Assert.Contains("url  :  " + url + "/event.php?id=baucua-" + first.Platform.System.DeviceId + "&action=retry", first.Log);
            var retried = GameJson.Read<LuckyEvent>(first.Platform.Prefs.GetString(DayKey(first))!)!;
            Assert.Equal("ok", retried.status);
            // The lucky number belongs to the day and stays the same; a retry only deals the
            // player's own number anew.
            Assert.Equal(day.luckyNum, retried.luckyNum);
            Assert.DoesNotContain("HTTP ERROR", first.Log, StringComparison.Ordinal);
        }

        // Disposed in reverse order of declaration, so the second run ends before its server
        // stops.
        using var stop = server;
        using var second = StartMenu(url, out _);
        second.Until(() => second.Log.Contains("HTTP data ", StringComparison.Ordinal), "the second start's feed");
        // The kept files are read and decoded off the frame thread.
        second.Until(() => MoreGameCtrl.promotionGame.Count == Downloaded.Length + Shipped.Length, "the kept pictures");

        // One cache read for each of the four downloaded apps and no download line at all; the
        // tables still hold all seven pictures.
        Assert.Equal(Downloaded.Length, CountOf(second.Log, "TRYING FROM CACHE file://"));
        Assert.Equal(0, CountOf(second.Log, "DownloadImage "));
        Assert.Equal(Downloaded.Concat(Shipped).Order(), MoreGameCtrl.promotionGame.Keys.Order());
    }

    private static string DayKey(Run run) => "event-" + run.Platform.System.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static string Label(Run run, string path) => run.Host.Runtime.FindPath(path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Counts lines that contain the text, so two occurrences on one line count once.
    /// </summary>
    private static int CountOf(string log, string text) => log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
}
