/*
 * Checks that the game fits its 1280 by 720 design into a window of another shape and remembers
 * the window between runs. Each test starts the game more than once on the same data folder, so
 * what one run writes to window.json decides how the next one opens. The first test therefore
 * takes its reference picture before it resizes anything, then compares the squares of both sizes
 * through the engine's own Viewport and TableLayout. The second starts from a stored size and goes
 * through F11.
 */
using System.Numerics;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The design scaled into a window the player resized: letterboxed, tappable, and remembered.</summary>
[Collection(WindowCollection.Name)]
public sealed class ResizedWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// Narrower in proportion than the design: 1000/1280 is less than 700/720, so the width sets
    /// the scale and the bars fall above and below.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 700;

    /// <summary>What the bars around the design area are painted with.</summary>
    private static readonly (int R, int G, int B) Letterbox = (12, 10, 14);

    private static readonly Vector2 Design = new(1280, 720);

    private readonly GameProcess game = new();

    [WindowFact(RealInput = true)]
    public void A_resized_window_letterboxes_the_table_takes_taps_on_the_scaled_squares_and_opens_so_again()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        // $SHOT is a placeholder that TableShot replaces, so the same steps serve both window
        // sizes.
        game.Write("table.txt", "tap Canvas/btn_baucua\nwait 40\nscreenshot $SHOT\n");
        var reference = TableShot("reference.png");
        Assert.Equal((1280, 720), (reference.Width, reference.Height));

        // The same mapping gives the point to click and, later, the boxes to compare, so the test
        // holds no scaled coordinates of its own.
        var resized = new Viewport(new Vector2(Width, Height), Design);
        var nai = resized.CanvasToScreen(TableLayout.Square(0));
        var player = new XdoTool(display.Name);
        var run = game.Run(display.Name, ["--frames", "600"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("load local  ");
            player.Click(430, 410); // the Bầu Cua button, before the resize
            game.WaitForLog("reloadUIMoney  gold_text (TextLabel)");
            // The table is opened first because the button's coordinates above hold only for the
            // unresized window.
            player.Place(50, 40, Width, Height);
            // Gives the game time to take in the new size; the next click is sent once, with no
            // retry.
            Thread.Sleep(500);
            player.Click((int)nai.X, (int)nai.Y);
            game.WaitForLog("betClick    ");
        });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("\"width\":1000,\"height\":700,\"x\":50,\"y\":40", File.ReadAllText(game.PathOf("data/baucua-xocdia/window.json")));

        // Nothing resizes the window in this run, so its size can come only from what the previous
        // run stored.
        var shot = TableShot("resized.png");
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // 1000 wide gives a scale of 0.78125: the design is 562.5 high, with bars of 68.75 above and below.
        foreach (var bar in new[] { (0, 0, Width, 68), (0, Height - 68, Width, 68) })
            Assert.True(shot.Share(bar, Letterbox, 6) > 0.99, $"the bar at {bar} is not the letterbox colour");
        // Mean colours are compared, not pixels, because scaling resamples the picture.
        for (var square = 0; square < 6; square++)
        {
            var inDesign = Box(new Viewport(Design, Design), square);
            var inWindow = Box(resized, square);
            var (expected, actual) = (reference.Mean(inDesign), shot.Mean(inWindow));
            Assert.True(PngPicture.Distance(expected, actual) < 18, $"square {square}: {actual} at {inWindow}, {expected} in the 1280x720 design");
        }
    }

    [WindowFact(RealInput = true)]
    public void F11_fills_the_screen_and_the_next_run_opens_full_screen_keeping_the_plain_size_for_later()
    {
        // Leaves out the maximized and fullScreen entries, so a file with only size and place must
        // be accepted; the game adds both when it saves.
        game.Write("data/baucua-xocdia/window.json", "{\"width\":1000,\"height\":700,\"x\":50,\"y\":40}");
        var player = new XdoTool(display.Name);

        var run = game.Run(display.Name, ["--frames", "300"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("load local  ");
            player.Key("F11");
            game.WaitForLog("window: full screen");
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        // Size and place must stay those of the plain window although the window filled the screen
        // at the end.
        Assert.Equal(
            "{\"width\":1000,\"height\":700,\"x\":50,\"y\":40,\"maximized\":false,\"fullScreen\":true}",
            File.ReadAllText(game.PathOf("data/baucua-xocdia/window.json")));
        var again = game.Run(display.Name, "--screenshot", "full.png", "--frames", "10");
        Assert.True(again.ExitCode == 0, again.ToString());
        var shot = PngPicture.Load(game.PathOf("full.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height)); // the whole of the test's X screen
    }

    /// <summary>The middle half of a square, away from its edges, where a pixel of rounding cannot matter.</summary>
    private static (int X, int Y, int Width, int Height) Box(Viewport viewport, int square)
    {
        // Half the scaled side, centred on the square: a side of 160 at scale 0.78125 gives a box
        // of 62.5, starting 31.25 before the centre, and the casts then drop the fractions.
        var size = TableLayout.SquareSize * viewport.Scale / 2;
        var corner = viewport.CanvasToScreen(TableLayout.Square(square)) - size / 2;
        return ((int)corner.X, (int)corner.Y, (int)size.X, (int)size.Y);
    }

    /// <summary>
    /// Needs table.txt to be written already, and opens at whatever size the data folder remembers,
    /// which is why the order of calls matters.
    /// </summary>
    private PngPicture TableShot(string file)
    {
        game.Write("shot.txt", File.ReadAllText(game.PathOf("table.txt")).Replace("$SHOT", file, StringComparison.Ordinal));
        var run = game.Run(display.Name, "--script", "shot.txt");
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngPicture.Load(game.PathOf(file));
    }

    public void Dispose() => game.Dispose();
}
