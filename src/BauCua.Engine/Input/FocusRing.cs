using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// The button that Tab has moved to and Enter presses. Only buttons a click could reach take
/// the focus, so while a popup is open the ring moves among the popup's buttons; a focused
/// button that gets covered, hidden or destroyed loses the focus.
/// </summary>
public sealed class FocusRing(GameRuntime runtime)
{
    private readonly List<(Vector2 At, SceneObject Button)> candidates = new(32);
    private Ref<SceneObject> focused;

    /// <summary>The focused button, or null.</summary>
    public SceneObject? Focused => focused.Value;

    /// <summary>Moves the focus to the next reachable button in reading order, from the top left.</summary>
    public void Next()
    {
        candidates.Clear();
        Collect(runtime.CurrentScene?.Root);
        Collect(runtime.Overlay.Root);
        if (candidates.Count == 0)
        {
            Set(null);
            return;
        }
        candidates.Sort(static (a, b) => a.At.Y != b.At.Y ? a.At.Y.CompareTo(b.At.Y) : a.At.X.CompareTo(b.At.X));
        var current = candidates.FindIndex(c => ReferenceEquals(c.Button, Focused));
        Set(candidates[(current + 1) % candidates.Count].Button);
        candidates.Clear();
    }

    /// <summary>Drops the focus when its button can no longer be clicked.</summary>
    internal void Validate()
    {
        if (focused.Raw is not null && (focused.Value is not { } button || !IsReachable(button)))
            Set(null);
    }

    internal bool IsReachable(SceneObject obj) =>
        obj.Shown && ReferenceEquals(runtime.HitTest(runtime.ScreenCenterOf(obj)), obj);

    private void Collect(SceneObject? obj)
    {
        if (obj is null || !obj.ShownSelf || obj.IsDestroyed)
            return;
        if (obj.GetComponent<Button>() is { interactable: true } && IsReachable(obj))
            candidates.Add((runtime.ScreenCenterOf(obj), obj));
        foreach (var child in obj.ChildList)
            Collect(child);
    }

    private void Set(SceneObject? button)
    {
        if (ReferenceEquals(focused.Raw, button))
            return;
        focused = button;
        runtime.MarkChanged();
        // A player at the keyboard, or a test driving one, can follow the ring in the log.
        runtime.Log.Info("focus " + (button?.Name ?? "none"));
    }
}
