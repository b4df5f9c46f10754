namespace BauCua.Engine;

/// <summary>
/// A tappable control. Its handler is bound to a component (often on another object of the same
/// tree) so that a clone of the tree calls the clone's component.
/// </summary>
public sealed class Button : Component
{
    private bool isInteractable = true;
    private Component? target;
    private Action<Component>? handler;

    /// <summary>A button that is not interactable ignores taps and is drawn dimmed.</summary>
    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value)
                return;
            isInteractable = value;
            if (IsAttached)
                Object.Runtime?.MarkChanged();
        }
    }

    public Component? Target => target;

    public void Bind<T>(T component, Action<T> onTap) where T : Component
    {
        target = component;
        handler = c => onTap((T)c);
    }

    /// <summary>Called by the engine when the button's object is tapped.</summary>
    internal void Press()
    {
        if (!isInteractable || handler is null || target is null || target.IsDestroyed)
            return;
        handler(target);
    }
}
