using System.Numerics;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>The real window played from the keyboard alone, through real X key presses.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 1000;
    private const int Height = 700;

    private static readonly Vector2 Design = new(1280, 720);

    private readonly GameProcess game = new();

    [WindowFact(RealInput = true)]
    public void A_round_played_by_keys_alone_shows_in_the_history_strip_of_a_resized_window_with_the_squares_in_their_scaled_places()
    {
        game.StandInAds(interstitialFillRate: "0", videoReadySeconds: "1000");
        game.Write("reference.txt", "tap Canvas/btn_baucua\nwait 40\nscreenshot reference.png\n");
        Assert.True(game.Run(display.Name, "--script", "reference.txt") is { ExitCode: 0 } first, "the reference run failed");
        var reference = PngPicture.Load(game.PathOf("reference.png"));

        // The script only waits for the round to reach the strip, then gives the resize time to land.
        game.Write("round.txt", "waitfor Canvas/history/round_0\nwait 300\nscreenshot round.png\n");
        var player = new XdoTool(display.Name);
        var run = game.Run(display.Name, ["--script", "round.txt"], () =>
        {
            player.WaitForWindow("Bầu Cua");
            game.WaitForLog("load local  ");
            PressUntilLogged(player, "Tab", "focus btn_baucua");
            player.Key("Return");
            game.WaitForLog("reloadUIMoney  gold_text (TextLabel)");
            player.Key("Right");
            player.Key("1");
            game.WaitForLog("betClick    ");
            // Space is ignored while the bowl closes and shakes; the round is settled when the wallet is paid again.
            PressUntilLogged(player, "space", "updateMoney  topAmount", times: 2);
            player.Place(50, 40, Width, Height);
        });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches("\"history-baucua\":\"[0-5]{3}\"", game.SavedPreferences());
        Assert.Contains("updateMoney  topAmount   0", run.Output);
        var shot = PngPicture.Load(game.PathOf("round.png"));
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        var resized = new Viewport(new Vector2(Width, Height), Design);
        for (var square = 0; square < 6; square++)
        {
            var (expected, actual) = (reference.Mean(SquareBox(new Viewport(Design, Design), square)), shot.Mean(SquareBox(resized, square)));
            Assert.True(PngPicture.Distance(expected, actual) < 18, $"square {square}: {actual} where the scaled layout puts it, {expected} in the design");
        }
        // The dice faces are ivory tiles on the dark band: the first column holds three, the next is empty.
        Assert.True(shot.BrightShare(HistoryColumn(resized, 0)) > 0.25, $"the first history column shows {shot.BrightShare(HistoryColumn(resized, 0)):P0} bright pixels");
        Assert.True(shot.BrightShare(HistoryColumn(resized, 1)) < 0.02, $"the second history column shows {shot.BrightShare(HistoryColumn(resized, 1)):P0} bright pixels");
    }

    /// <summary>Presses a key until the game's log holds a line <paramref name="times"/> times; a key pressed too early does nothing.</summary>
    private void PressUntilLogged(XdoTool player, string key, string line, int times = 1)
    {
        for (var attempt = 0; attempt < 40; attempt++)
        {
            player.Key(key);
            Thread.Sleep(250);
            if (game.LogCount(line) >= times)
                return;
        }
        throw new TimeoutException($"pressing {key} never logged '{line}' {times} times");
    }

    /// <summary>The middle half of a square, away from its edges.</summary>
    private static (int X, int Y, int Width, int Height) SquareBox(Viewport viewport, int square)
    {
        var size = TableLayout.SquareSize * viewport.Scale / 2;
        var corner = viewport.CanvasToScreen(TableLayout.Square(square)) - size / 2;
        return ((int)corner.X, (int)corner.Y, (int)size.X, (int)size.Y);
    }

    /// <summary>The inner part of a history column: where its three marks lie, stacked in the band's middle.</summary>
    private static (int X, int Y, int Width, int Height) HistoryColumn(Viewport viewport, int column)
    {
        var x = TableLayout.HistoryLeft + 8 + (column + 0.5f) * TableLayout.HistoryColumnWidth;
        var y = (TableLayout.HistoryTop + TableLayout.HistoryBottom) / 2;
        var corner = viewport.CanvasToScreen(new Vector2(x - 10, y + 34));
        var size = new Vector2(20, 68) * viewport.Scale;
        return ((int)corner.X, (int)corner.Y, (int)size.X, (int)size.Y);
    }

    public void Dispose() => game.Dispose();
}
