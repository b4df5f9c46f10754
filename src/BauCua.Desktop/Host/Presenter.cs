using System.Numerics;
using BauCua.Engine;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Draws and presents a frame only when the picture would differ from the one on screen: the game
/// changed something, the window changed size, came back into focus or into sight, was uncovered, or a screenshot
/// is due; a minimised or hidden window is not drawn at all. Under a software renderer a redraw
/// costs milliseconds of several cores, so a still screen costs only the input poll, and a frame
/// in which only a little changed draws and presents little (<see cref="StaticLayer"/>,
/// <see cref="SubBufferPresent"/>). Asked to redraw every frame, it draws each one whole, for
/// measuring what a frame costs.
/// </summary>
internal sealed class Presenter : IDisposable
{
    /// <summary>
    /// Presented frames between two that show the whole window although only a part changed: an X
    /// server that keeps no copy of a window fills a part uncovered again with whatever it likes.
    /// The back buffer holds the whole picture, so showing it all again draws nothing more.
    /// </summary>
    private const int WholeEvery = 60;

    private readonly Renderer renderer;
    private readonly TextFont font;
    private readonly bool redrawEveryFrame;
    private readonly DrawList drawList = new();
    private readonly StaticLayer? layer;
    private readonly SubBufferPresent? subBuffer;
    private int framesToWhole;
    private long shownChange = -1;
    private Vector2 shownSize;
    private bool shownFocused;
    private bool shownInSight;

    public Presenter(Renderer renderer, TextFont font, bool redrawEveryFrame)
    {
        this.renderer = renderer;
        this.font = font;
        this.redrawEveryFrame = redrawEveryFrame;
        if (redrawEveryFrame || UpperLeftOrigin.Find() is not { } origin)
            return;
        layer = new StaticLayer(renderer, origin);
        subBuffer = SubBufferPresent.Find();
    }

    /// <summary>How many frames have been drawn and presented; a test reads it to see a still screen is left alone.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Draws and presents the frame if it would differ from the one on screen; true when it did.</summary>
    public bool Present(GameRuntime runtime, GameWindow window, string? screenshotFile)
    {
        var focused = window.Focused;
        var inSight = window.InSight;
        var sameWindow = runtime.WindowSize == shownSize && focused == shownFocused && shownInSight && !window.Exposed;
        // The font's last letters arriving change the picture where they are drawn, or, should they measure otherwise, anywhere.
        var same = runtime.ChangeCount == shownChange && sameWindow && !font.RestMade;
        if ((!inSight || same && !redrawEveryFrame) && screenshotFile is null)
        {
            shownInSight = inSight;
            PollInputEvents();
            return false;
        }
        runtime.BuildDrawList(drawList);
        // Letters the frame needs come into the font first, and a screenshot shows it finished.
        var fontChanged = font.CatchUp(drawList.Items, whole: screenshotFile is not null);
        if (fontChanged)
        {
            renderer.Layouts.Clear();
            layer?.Forget();
        }
        // Presented by copying, the back buffer keeps the frame drawn before, so only its changes need
        // drawing; after a swap, or in a new size, it holds nothing to build on.
        var drawWhole = subBuffer is null || runtime.WindowSize != shownSize || fontChanged;
        var presentWhole = drawWhole || !sameWindow || --framesToWhole <= 0;
        if (presentWhole)
            framesToWhole = WholeEvery;
        shownInSight = true;
        window.Exposed = false;
        shownChange = runtime.ChangeCount;
        shownSize = runtime.WindowSize;
        shownFocused = focused;
        var wholeWindow = new PixelBox(0, 0, GetScreenWidth(), GetScreenHeight());
        var changed = default(ChangedBoxes);
        BeginDrawing();
        try
        {
            if (layer is null)
                renderer.Draw(drawList.Items, runtime.Viewport);
            else
                changed = layer.Draw(drawList, runtime.Viewport, drawWhole);
            if (screenshotFile is not null)
                ScreenCapture.Save(screenshotFile);
        }
        finally
        {
            // Presenting also polls the input, so the next frame sees new events either way.
            if (subBuffer is null)
                EndDrawing();
            else if (presentWhole || changed is null)
                subBuffer.Present([wholeWindow]);
            else
                subBuffer.Present(changed.All);
            PresentedFrames++;
        }
        return true;
    }

    public void Dispose() => layer?.Dispose();
}
