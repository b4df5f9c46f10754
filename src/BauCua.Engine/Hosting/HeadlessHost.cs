using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// Runs the real frame loop without a window, on a clock the caller advances. Tests use it to
/// step frames with chosen frame times, tap objects through the same hit testing as a mouse,
/// hold the back key and read the debug log.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly DrawList drawList = new();

    /// <param name="rethrowErrors">Whether a component's exception fails the test (the default) or is only logged, as on the desktop.</param>
    /// <param name="log">Where the debug log goes; a test may share one with other services.</param>
    public HeadlessHost(RuntimeOptions? options = null, bool rethrowErrors = true, MemoryLog? log = null)
    {
        Log = log ?? new MemoryLog();
        Runtime = new GameRuntime(Log, (options ?? new RuntimeOptions()) with { RethrowComponentErrors = rethrowErrors });
    }

    public GameRuntime Runtime { get; }

    public MemoryLog Log { get; }

    public Scene Scene => Runtime.CurrentScene ?? throw new InvalidOperationException("no scene is open");

    /// <summary>Runs one frame in which <paramref name="frameTime"/> seconds pass.</summary>
    public void Frame(float frameTime = DefaultFrameTime)
    {
        Runtime.RunFrame(frameTime);
        // A headless host has no speakers; what was asked to play stays countable on the sources.
        Runtime.Audio.Clear();
    }

    public void Frames(int count, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < count; i++)
            Frame(frameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame(frameTime);
        }
        return condition();
    }

    /// <summary>
    /// Clicks the centre of the shown object at <paramref name="path"/> from the scene root and runs a
    /// frame. Returns the object the click reached, which may be another one lying on top.
    /// </summary>
    public SceneObject? Tap(string path)
    {
        var target = Runtime.FindPath(path);
        if (target is null || !target.Shown)
            throw new InvalidOperationException($"no shown object at '{path}'");
        return Tap(target);
    }

    public SceneObject? Tap(SceneObject target) => TapAt(Runtime.ScreenCenterOf(target));

    public SceneObject? TapAt(Vector2 screen)
    {
        var hit = Runtime.HitTest(screen);
        Runtime.Input.PointerDown(screen);
        Runtime.Input.PointerUp(screen);
        Frame();
        return hit;
    }

    /// <summary>Presses and lets go of a key, then runs a frame.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.KeyPressed(key);
        Frame();
    }

    /// <summary>Holds the back key for <paramref name="frames"/> frames, then lets go.</summary>
    public void PressBack(int frames = 1)
    {
        Runtime.Input.SetBackHeld(true);
        Frames(frames);
        Runtime.Input.SetBackHeld(false);
    }

    /// <summary>Types <paramref name="text"/> letter by letter, as a keyboard would, and runs a frame.</summary>
    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            Runtime.Input.Typed(char.ConvertToUtf32(text, i));
        Frame();
    }

    /// <summary>Presses Escape or Backspace as the desktop reports them, the key and the back key at once, and runs a frame.</summary>
    public void PressBackKey(Key key)
    {
        Runtime.Input.KeyPressed(key);
        Runtime.Input.SetBackHeld(true);
        Frame();
        Runtime.Input.SetBackHeld(false);
    }

    /// <summary>Turns the wheel over a window point and runs a frame.</summary>
    public void Scroll(Vector2 screen, float notches)
    {
        Runtime.Input.SetPointer(screen, held: false);
        Runtime.Input.AddWheel(notches);
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Runtime.Input.SetPointer(from, held: true);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Runtime.Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), held: true);
            Frame();
        }
        Runtime.Input.SetPointer(to, held: false);
        Frame();
    }

    /// <summary>What a window would show now.</summary>
    public DrawList Draw()
    {
        Runtime.BuildDrawList(drawList);
        return drawList;
    }
}
