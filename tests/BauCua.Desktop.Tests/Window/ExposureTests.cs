using System.Numerics;
using BauCua.Engine;
using BauCua.Game;
using BauCua.Testing;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A still window that another window covers and leaves, on an X server with neither a window
/// manager nor a compositor to keep or repaint what was under it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExposureTests(XvfbDisplay display)
{
    private const float FrameTime = 1f / 60;

    [WindowFact]
    public void A_window_uncovered_by_another_is_whole_again_within_one_frame()
    {
        var runtime = new GameRuntime(new MemoryLog(), new RuntimeOptions { RandomSeed = 1, RethrowComponentErrors = true });
        runtime.Scenes.Register("still", scene =>
        {
            var canvas = scene.Add("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent(new Image { Size = new Vector2(1280, 720), Color = Color32.FromHex(0x8E0B1C) });
            new SceneObject("title", canvas).AddComponent(new TextLabel { Text = "Bầu Cua", FontSize = 60, Box = new Vector2(700, 80), Color = Color32.FromHex(0xFFE49A) });
        });
        runtime.Open("still");
        var options = HostOptions.From(new GameSettings()) with { Width = 480, Height = 300, Title = "exposure test" };
        using var host = DesktopHost.Open(runtime, options, runtime.Log, new MemoryDataFolder(runtime.Log));
        for (var i = 0; i < 30; i++)
            host.RunFrame(FrameTime, FramePlan.Play);
        var before = XClient.WindowPixels(display.Name);

        XClient.CoverWhile(display.Name, 4000, 3000, () =>
        {
            for (var i = 0; i < 3; i++)
                host.RunFrame(FrameTime, FramePlan.Play);
        });
        var presented = host.PresentedFrames;
        host.RunFrame(FrameTime, FramePlan.Play);

        Assert.True(before.AsSpan().SequenceEqual(XClient.WindowPixels(display.Name)), "the part uncovered still shows the other window");
        // Nothing changed but the cover: one frame presented, then the window is left alone again.
        Assert.Equal(presented + 1, host.PresentedFrames);
        host.RunFrame(FrameTime, FramePlan.Play);
        Assert.Equal(presented + 1, host.PresentedFrames);
    }
}
