namespace BauCua.Desktop.Tests;

/// <summary>The real game executable in a real window under X, driven by its command line.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameExecutableTests(XvfbDisplay display) : IDisposable
{
    private const uint TitleGold = 0xFFE49A;

    /// <summary>Where the white plate lies on a 1280 by 720 table screen, the bowl over it or beside it.</summary>
    private static readonly (int X, int Y, int Width, int Height) Plate = (130, 250, 180, 180);

    private readonly GameProcess game = new();

    [WindowFact]
    public void The_menu_screenshot_has_the_window_size_and_shows_the_gold_title()
    {
        var run = game.Run(display.Name, "--screenshot", "shots/menu.png", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = PngPicture.Load(game.PathOf("shots/menu.png"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours >= 8, $"{picture.DistinctColours} colours");
        Assert.True(picture.MeanBrightness > 25, $"mean brightness {picture.MeanBrightness}");
        Assert.True(picture.Contains(TitleGold, tolerance: 12), "the title's gold is nowhere");
    }

    [WindowFact]
    public void Once_the_menu_is_up_the_window_offers_the_painted_icon_at_every_size_and_the_class_its_desktop_entry_names()
    {
        var sizes = new List<(int Width, int Height)>();
        (string?, string?) named = default;

        var run = game.RunWith(display.Name, ["--frames", "100000"], process =>
        {
            if (!game.WaitUntilLogged("window: icon set", () => !process.HasExited))
                return;
            sizes = XClient.IconSizes(display.Name, process.Id);
            named = XClient.WindowClass(display.Name, process.Id);
            GameProcess.Signal(process, "TERM");
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(WindowIcon.Sizes.Select(size => (size, size)), sizes);
        // The Linux bundle's desktop entry says StartupWMClass=baucua-xocdia.
        Assert.Equal(("baucua-xocdia", "baucua-xocdia"), named);
    }

    [WindowFact]
    public void The_embedded_house_server_starts_only_after_the_first_menu_frame_is_up()
    {
        var run = game.Run(display.Name, "--frames", "5");

        Assert.True(run.ExitCode == 0, run.ToString());
        var menu = run.Output.IndexOf("timing: scene 'menu' presented", StringComparison.Ordinal);
        var starting = run.Output.IndexOf("timing: house server starting", StringComparison.Ordinal);
        Assert.True(menu >= 0 && starting > menu, run.ToString());
        Assert.Contains("house server: listening on ", run.Output[starting..]);
    }

    [WindowFact]
    public void A_signal_to_stop_closes_the_game_as_its_window_would_even_with_the_house_server_running()
    {
        // A run started in the background inherits SIGINT ignored, and so does the game it starts, which
        // rightly keeps ignoring it, as any program started so does: only what can reach it is sent.
        var signals = new[] { ("TERM", "SIGTERM"), ("INT", "SIGINT") }.Where(s => s.Item1 != "INT" || !InterruptIgnored());
        foreach (var (signal, name) in signals)
        {
            // The mark is awaited in the log, and the place looked for, as this run leaves them.
            foreach (var left in new[] { "game.log", "window.json" }.Select(file => game.PathOf($"data/baucua-xocdia/{file}")).Where(File.Exists))
                File.Delete(left);

            var run = game.RunAndSignal(display.Name, ["--frames", "100000"], "house server: listening on ", signal);

            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains($"window: closing on {name}", run.Output);
            Assert.True(File.Exists(game.PathOf("data/baucua-xocdia/window.json")), $"the window's place was not saved on the way out after SIG{signal}");
        }
    }

    /// <summary>Whether this process was started with SIGINT ignored (bit 2 of the kernel's mask of ignored signals).</summary>
    private static bool InterruptIgnored() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
        && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 0x2) != 0;

    [WindowFact]
    public void A_scripted_player_plays_a_round_at_each_table_and_sees_the_plate_uncovered()
    {
        // A table starts with its bowl sliding shut and the plate shaking: 40 frames see it closed.
        // No stand-in ad covers the tables: the plates must be in sight.
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        game.Write("rounds.txt", """
            tap Canvas/btn_baucua
            wait 40
            screenshot baucua-closed.png
            tap Canvas/chips/btn_3
            tap Canvas/board/nai 0
            tap bowl
            wait 30
            screenshot baucua-open.png
            back
            wait 60
            tap Canvas/btn_xocdia
            wait 40
            tap Canvas/chips/btn_3
            tap Canvas/board/chan 0
            tap bowl
            wait 30
            screenshot xocdia-open.png
            """);

        var run = game.Run(display.Name, "--script", "rounds.txt", "--seed", "7");

        Assert.True(run.ExitCode == 0, run.ToString());
        // A stake at each table, and a payout for each win.
        Assert.InRange(run.Output.Split("updateMoney  topAmount").Length - 1, 2, 4);
        var closed = PngPicture.Load(game.PathOf("baucua-closed.png"));
        Assert.True(closed.BrightShare(Plate) < 0.1, $"the closed bowl shows {closed.BrightShare(Plate):P0} bright pixels");
        foreach (var shot in new[] { "baucua-open.png", "xocdia-open.png" })
        {
            var open = PngPicture.Load(game.PathOf(shot));
            Assert.True(open.BrightShare(Plate) > 0.4, $"{shot}: the uncovered plate shows only {open.BrightShare(Plate):P0} bright pixels");
        }
        Assert.Contains("\"user_money\":", game.SavedPreferences());
    }

    [WindowFact]
    public void The_stand_in_store_and_video_take_real_clicks_a_bought_pack_pays_and_a_skipped_video_does_not()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "0.2");
        game.Write("shop.txt", """
            tap Canvas/btn_shop
            wait 30
            tap Canvas/ShopPanel/panel/btn_gold10k
            wait 2
            screenshot dialog.png
            tap purchase/panel/btn_buy
            wait 2
            tap Canvas/btn_baucua
            wait 40
            tap video/panel/btn_skip
            wait 2
            """);

        var run = game.Run(display.Name, "--script", "shop.txt");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("ProcessPurchase: PASS. Product: 'gold10k'", run.Output);
        Assert.Contains("\"user_money\":15300000", game.SavedPreferences());
        Assert.True(PngPicture.Load(game.PathOf("dialog.png")).DistinctColours >= 8);
    }

    [WindowFact(RealInput = true)]
    public void The_real_mouse_opens_a_table_and_lays_a_chip_and_the_escape_key_goes_back_to_the_menu()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        var player = new XdoTool(display.Name);

        // Each step waits for the game's log to show the scene it needs: a click sent while a
        // scene is still painting its pictures lasts less than a frame and is not seen.
        var run = game.Run(display.Name, ["--frames", "600"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("load local  ");
            player.Click(430, 410); // the Bầu Cua button
            game.WaitForLog("reloadUIMoney  gold_text (TextLabel)");
            player.Click(890, 250); // the nai square
            game.WaitForLog("betClick    ");
            player.Key("Escape");
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n');
        var tableStart = Array.FindIndex(lines, l => l.Contains("reloadUIMoney  gold_text (TextLabel)"));
        var bet = Array.FindIndex(lines, l => l.Contains("betClick    "));
        var backInMenu = Array.FindLastIndex(lines, l => l.Contains("load local  "));
        Assert.True(tableStart > 0 && bet > tableStart && backInMenu > bet, run.ToString());
    }

    [WindowFact]
    public void A_tap_on_a_missing_object_fails_the_run_naming_the_line_and_the_path()
    {
        game.Write("missing.txt", "wait 2\ntap Canvas/btn_nowhere\nquit\n");

        var run = game.Run(display.Name, "--script", "missing.txt");

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("script line 2: no shown object at 'Canvas/btn_nowhere'", run.Output);
    }

    [WindowFact]
    public void A_font_file_that_is_a_link_to_an_endless_device_is_refused_for_the_systems_font()
    {
        IrregularFiles.EndlessDevice(game.PathOf("zero.ttf"));

        var run = game.Run(display.Name, "--font", "zero.ttf", "--frames", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"I font: \S+\.ttf, which has every letter the game draws; refused zero\.ttf \(", run.Output);
    }

    public void Dispose() => game.Dispose();
}
