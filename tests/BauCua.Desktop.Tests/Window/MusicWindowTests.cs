using System.Numerics;
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

/// <summary>The menu's "Nhạc" toggle in the real window, and the choice kept for the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly Vector2 Design = new(1280, 720);

    /// <summary>Where the design puts the button, left of the speaker.</summary>
    private static readonly Vector2 MusicButton = new(512, 300);

    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_music_toggle_beside_the_speaker_switches_the_music_off_and_the_next_start_finds_it_off()
    {
        game.Write("off.txt", "waitfor Canvas/btn_music\nwait 5\nprint Canvas/music_caption\nscreenshot on.png\ntap Canvas/btn_music\nwait 5\nscreenshot off.png\n");
        var first = game.Run(display.Name, "--script", "off.txt");
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Canvas/music_caption reads \"Nhạc\"", first.Output);
        Assert.Contains("music on False", first.Output);
        Assert.Contains("\"music_off\":1", game.SavedPreferences());

        game.Write("kept.txt", "waitfor Canvas/btn_music\nwait 5\nscreenshot kept.png\n");
        var second = game.Run(display.Name, "--script", "kept.txt");
        Assert.True(second.ExitCode == 0, second.ToString());

        // The button's face is jade while the music plays and red once it is off, in this run and the next.
        Assert.True(Face("on.png") is { G: var g, R: var r } && g > r + 30, $"the playing button looks {Face("on.png")}");
        Assert.True(Face("off.png") is { G: var g2, R: var r2 } && r2 > g2 + 30, $"the silenced button looks {Face("off.png")}");
        Assert.True(PngPicture.Distance(Face("off.png"), Face("kept.png")) < 12, $"the next start shows {Face("kept.png")}, not {Face("off.png")}");
        Assert.DoesNotContain("music on", second.Output);
    }

    /// <summary>The mean colour of the button's face, inside its gold rim.</summary>
    private (int R, int G, int B) Face(string file)
    {
        var shot = PngPicture.Load(game.PathOf(file));
        var viewport = new Viewport(new Vector2(shot.Width, shot.Height), Design);
        var centre = viewport.CanvasToScreen(MusicButton);
        var half = 20 * viewport.Scale;
        return shot.Mean(((int)(centre.X - half), (int)(centre.Y - half), (int)(2 * half), (int)(2 * half)));
    }
}
