using System.Numerics;
using BauCua.Engine;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Draws and presents a frame only when the picture would differ from the one on screen: the game
/// changed something, the window changed size, came back into focus or into sight, or a screenshot
/// is due; a minimised or hidden window is not drawn at all. Under a software renderer a redraw
/// costs milliseconds of several cores, so a still screen costs only the input poll, and a frame
/// in which only a little changed draws little (<see cref="StaticLayer"/>). Asked to redraw every
/// frame, it draws each one whole, for measuring what a frame costs.
/// </summary>
internal sealed class Presenter(Renderer renderer, bool redrawEveryFrame) : IDisposable
{
    private readonly DrawList drawList = new();
    private readonly StaticLayer? layer = redrawEveryFrame || UpperLeftOrigin.Find() is not { } origin ? null : new(renderer, origin);
    private long shownChange = -1;
    private Vector2 shownSize;
    private bool shownFocused;
    private bool shownInSight;

    /// <summary>How many frames have been drawn and presented; a test reads it to see a still screen is left alone.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Draws and presents the frame if it would differ from the one on screen; true when it did.</summary>
    public bool Present(GameRuntime runtime, GameWindow window, string? screenshotFile)
    {
        var focused = window.Focused;
        var inSight = window.InSight;
        var same = runtime.ChangeCount == shownChange && runtime.WindowSize == shownSize && focused == shownFocused && shownInSight;
        if ((!inSight || same && !redrawEveryFrame) && screenshotFile is null)
        {
            shownInSight = inSight;
            PollInputEvents();
            return false;
        }
        shownInSight = true;
        shownChange = runtime.ChangeCount;
        shownSize = runtime.WindowSize;
        shownFocused = focused;
        runtime.BuildDrawList(drawList);
        BeginDrawing();
        try
        {
            if (layer is null)
                renderer.Draw(drawList.Items, runtime.Viewport);
            else
                layer.Draw(drawList, runtime.Viewport);
            if (screenshotFile is not null)
                ScreenCapture.Save(screenshotFile);
        }
        finally
        {
            // Presenting also polls the input, so the next frame sees new events either way.
            EndDrawing();
            PresentedFrames++;
        }
        return true;
    }

    public void Dispose() => layer?.Dispose();
}
