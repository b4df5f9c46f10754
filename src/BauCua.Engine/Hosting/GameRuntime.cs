using System.Collections.Concurrent;
using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// The frame loop and everything it owns. A host creates one, tells it the window size and the
/// player's input, and calls <see cref="RunFrame"/> once per frame with the time that passed.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<Component> live = new(256);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<SceneObject> destroyQueue = new(32);
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Sprite> unshown = new(16);
    private readonly bool rethrow;
    private SceneObject? pressed;
    private TextField? focusedField;
    private bool building;
    private bool liveNeedsCompacting;

    public GameRuntime(IDebugLog log, RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = log;
        Clock = new FrameClock(options.FixedStep, options.MaxFrameTime);
        Random = new RandomSource(options.RandomSeed);
        DesignSize = options.DesignSize;
        PlatformName = options.PlatformName;
        rethrow = options.RethrowComponentErrors;
        Scenes = new SceneDirector(this);
        Overlay = new Scene("(overlay)", this);
        WindowSize = DesignSize;
        Focus = new FocusRing(this);
    }

    public IDebugLog Log { get; }

    public FrameClock Clock { get; }

    public RandomSource Random { get; }

    public ResourceLibrary Resources { get; } = new();

    public SceneDirector Scenes { get; }

    public TaskRunner Tasks { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>What each key does; scenes bind theirs as they start.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>The button Tab moved to, which Enter presses.</summary>
    public FocusRing Focus { get; }

    public AudioQueue Audio { get; } = new();

    /// <summary>Where text fields copy to and paste from; the host sets the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public string PlatformName { get; }

    /// <summary>The open scene, or null before the first one opens.</summary>
    public Scene? CurrentScene { get; private set; }

    /// <summary>A canvas-space layer drawn above every scene and kept across scene loads.</summary>
    public Scene Overlay { get; }

    public Vector2 DesignSize { get; }

    public Vector2 WindowSize { get; set; }

    public Viewport Viewport => new(WindowSize, DesignSize);

    /// <summary>Grows whenever something that is drawn changes; a host presents a new frame only then.</summary>
    public long ChangeCount { get; private set; }

    internal void MarkChanged() => ChangeCount++;

    /// <summary>The text field that takes the letters typed, or null; a destroyed or hidden field loses the focus.</summary>
    public TextField? FocusedField
    {
        get => focusedField is { IsDestroyed: false } focused && focused.Object.Shown ? focused : null;
        set
        {
            var before = FocusedField;
            if (ReferenceEquals(before, value))
                return;
            focusedField = value;
            before?.Refresh();
            value?.Refresh();
        }
    }

    /// <summary>Queues work from another thread for the start of the next frame.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>Opens the first scene before the first frame.</summary>
    public bool Open(string sceneName) => Scenes.Open(sceneName);

    // ---------------------------------------------------------------- the frame

    public void RunFrame(float frameTime)
    {
        Input.BeginFrame(typing: FocusedField is not null);
        Scenes.ActivateAsync();
        while (posted.TryDequeue(out var action))
            Guard(action, null, "posted callback");
        var steps = Clock.BeginFrame(frameTime);
        StartPending();
        for (var i = 0; i < steps; i++)
            ForEachLive(Hook.FixedStep);
        DeliverPointer();
        DeliverKeys();
        ForEachLive(Hook.Frame);
        Tasks.Tick(Clock.FrameTime, Clock.FrameCount);
        EndOfFrame();
        Input.EndFrame();
    }

    private enum Hook
    {
        FixedStep,
        Frame,
    }

    private void StartPending()
    {
        // Starting may create objects whose components must start before the frame too.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var component = pendingStart[i];
            if (component.IsDestroyed)
                continue;
            if (!component.Object.Shown)
                continue;
            component.Started = true;
            Guard(static c => c.OnStart(), component, "OnStart");
        }
        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void ForEachLive(Hook hook)
    {
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var component = live[i];
            if (!component.Started || component.IsDestroyed || !component.Object.Shown)
                continue;
            if (hook == Hook.Frame)
                Guard(static c => c.OnFrame(), component, "OnFrame");
            else
                Guard(static c => c.OnFixedStep(), component, "OnFixedStep");
        }
    }

    private void DeliverPointer()
    {
        foreach (var e in Input.Events)
        {
            var hit = SceneWalker.HitTest(this, Viewport, e.Screen);
            if (e.Down)
            {
                pressed = hit;
            }
            else
            {
                if (hit is not null && ReferenceEquals(hit, pressed))
                    Tap(hit);
                pressed = null;
            }
        }
        Input.ClearEvents();
    }

    private void DeliverKeys()
    {
        // While the player types, every key and letter is the text field's, and no binding's.
        if (FocusedField is not null)
        {
            foreach (var stroke in Input.Strokes)
            {
                // Read again for every stroke: Tab moves the focus, Enter and Escape may close the field.
                if (FocusedField is { } field)
                    Guard(static (c, s) => ((TextField)c).Receive(s), field, stroke, "text input");
            }
            Input.ClearKeys();
            return;
        }
        foreach (var key in Input.Keys)
        {
            if (key == Key.Tab)
            {
                Focus.Next();
                continue;
            }
            // Something since the last key, or an earlier key of this frame, may have covered the ringed button.
            Focus.Validate();
            if (key == Key.Enter && Focus.Focused is { } focused)
            {
                Tap(focused);
                continue;
            }
            if (Keys.Find(key) is not { } binding)
                continue;
            if (binding.Action is { } action)
                Guard(action, binding.Owner, "key " + key);
            else if (binding.Target?.Invoke() is { } target && Focus.IsReachable(target))
                Tap(target);
        }
        Input.ClearKeys();
        // A key may have opened a popup over the ringed button.
        Focus.Validate();
    }

    private void Tap(SceneObject target)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            Guard(static c => c.OnTap(), component, "OnTap");
            if (component is Button button)
                Guard(static c => ((Button)c).Press(), button, "button");
        }
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            obj.IsDestroyPending = false;
            obj.DestroyNow();
            liveNeedsCompacting = true;
            MarkChanged();
        }
        destroyQueue.Clear();
        Scenes.ActivateNow();
        if (liveNeedsCompacting)
        {
            live.RemoveAll(static c => c.IsDestroyed);
            liveNeedsCompacting = false;
        }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Copies a template's tree under <paramref name="parent"/>, keeping its placement relative to the parent.</summary>
    public SceneObject Clone(Template template, SceneObject parent) => Clone(template.Prototype, parent);

    /// <summary>Copies a template's tree at the top of the open scene, at the template's own placement.</summary>
    public SceneObject Clone(Template template) => Clone(template.Prototype, SceneRoot());

    /// <summary>Copies a template's tree at the top of the open scene, at <paramref name="position"/>.</summary>
    public SceneObject Clone(Template template, Vector3 position)
    {
        var copy = Cloning.CopyTree(template.Prototype);
        copy.LocalPosition = position;
        copy.SetParent(SceneRoot());
        return copy;
    }

    /// <summary>Copies any object's tree, with its components, under <paramref name="parent"/>.</summary>
    public SceneObject Clone(SceneObject source, SceneObject parent)
    {
        var copy = Cloning.CopyTree(source);
        copy.SetParent(parent);
        return copy;
    }

    private SceneObject SceneRoot() =>
        CurrentScene?.Root ?? throw new InvalidOperationException("no scene is open");

    internal void Register(Component component)
    {
        if (component.IsDestroyed)
            return;
        live.Add(component);
        if (!component.Started && !component.WaitingToStart)
        {
            component.WaitingToStart = true;
            pendingStart.Add(component);
        }
        if (!building)
            Enable(component);
    }

    internal void Enable(Component component)
    {
        if (!component.IsDestroyed && component.Object.Shown)
            Guard(static c => c.OnEnabled(), component, "OnEnabled");
    }

    internal void QueueDestroy(SceneObject obj) => destroyQueue.Add(obj);

    internal void ReplaceScene(string name, Action<Scene> build)
    {
        if (CurrentScene is { } old)
        {
            foreach (var top in old.Root.ChildList)
                top.DestroySubtree();
            old.Root.MarkDestroyedRoot();
            live.RemoveAll(static c => c.IsDestroyed);
            pendingStart.RemoveAll(static c => c.IsDestroyed);
            pressed = null;
        }
        var scene = new Scene(name, this);
        CurrentScene = scene;
        building = true;
        try
        {
            build(scene);
        }
        finally
        {
            building = false;
        }
        EnableTree(scene.Root);
        MarkChanged();
    }

    private void EnableTree(SceneObject obj)
    {
        if (!obj.ShownSelf)
            return;
        foreach (var component in obj.ComponentList)
            Enable(component);
        foreach (var child in obj.ChildList)
            EnableTree(child);
    }

    // ---------------------------------------------------------------- drawing and taps for hosts

    /// <summary>
    /// Moves into <paramref name="into"/> the sprites that no graphic holds any more since the last
    /// call, so a host can let go of what it made to draw them (a texture); a sprite held again
    /// meanwhile is left out, and so is every resource, which is kept for the process.
    /// </summary>
    public void TakeUnshownSprites(List<Sprite> into)
    {
        foreach (var sprite in unshown)
        {
            if (sprite.ShownBy == 0)
                into.Add(sprite);
        }
        unshown.Clear();
    }

    internal void SpriteUnshown(Sprite sprite) => unshown.Add(sprite);

    /// <summary>Fills <paramref name="list"/> with what the open scenes show, in painting order.</summary>
    public void BuildDrawList(DrawList list)
    {
        SceneWalker.BuildDrawList(this, Viewport, list);
        if (Focus.Focused is { } focused)
            SceneWalker.AddFocusRing(this, focused, Viewport, list);
    }

    /// <summary>The top-most shown tappable object at a window point.</summary>
    public SceneObject? HitTest(Vector2 screenPoint) => SceneWalker.HitTest(this, Viewport, screenPoint);

    /// <summary>The object at <paramref name="path"/> in the open scene, else in the overlay; null when neither has one.</summary>
    public SceneObject? FindPath(string path) => CurrentScene?.FindPath(path) ?? Overlay.Root.Find(path);

    /// <summary>Where in the window a click on the centre of <paramref name="obj"/> lands.</summary>
    public Vector2 ScreenCenterOf(SceneObject obj) => SceneWalker.ScreenCenterOf(this, obj, Viewport);

    // ---------------------------------------------------------------- errors

    private void Guard(Action action, Component? component, string hook)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!rethrow)
        {
            Log.Error($"{hook} of {component?.ToString() ?? "(none)"} failed: {e}");
        }
    }

    private void Guard(Action<Component, InputState.KeyStroke> action, Component component, InputState.KeyStroke stroke, string hook)
    {
        try
        {
            action(component, stroke);
        }
        catch (Exception e) when (!rethrow)
        {
            Log.Error($"{hook} of {component} failed: {e}");
        }
    }

    private void Guard(Action<Component> action, Component component, string hook)
    {
        try
        {
            action(component);
        }
        catch (Exception e) when (!rethrow)
        {
            Log.Error($"{hook} of {component} failed: {e}");
        }
    }
}
