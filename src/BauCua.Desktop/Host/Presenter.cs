using System.Numerics;
using BauCua.Engine;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Draws and presents a frame only when the picture would differ from the one on screen: the game
/// changed something, the window changed size, came back into focus or into sight, or a screenshot
/// is due; a minimised or hidden window is not drawn at all. Under a software renderer a redraw
/// costs milliseconds of several cores, so a still screen costs only the input poll.
/// </summary>
internal sealed class Presenter(Renderer renderer, bool redrawEveryFrame)
{
    private readonly DrawList drawList = new();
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
            renderer.Draw(drawList, runtime.Viewport);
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
}
