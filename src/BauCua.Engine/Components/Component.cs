namespace BauCua.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below:
/// <see cref="OnEnabled"/> each time the object becomes shown (also when it first enters a scene shown),
/// <see cref="OnStart"/> once before its first frame, <see cref="OnFixedStep"/> every simulation step,
/// <see cref="OnFrame"/> every frame while shown, <see cref="OnTap"/> when the object is tapped,
/// and <see cref="OnDestroyed"/> when its object goes away.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => owner = value;
    }

    internal bool IsAttached => owner is not null;

    internal bool Started { get; set; }

    internal bool WaitingToStart { get; set; }

    /// <summary>The engine running this component's scene; throws for a template's prototype.</summary>
    protected GameRuntime Runtime =>
        owner?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not in a scene");

    protected FrameClock Time => Runtime.Clock;

    protected IDebugLog Log => Runtime.Log;

    protected Scene Scene => owner?.Scene ?? throw new InvalidOperationException("not in a scene");

    public virtual void OnEnabled()
    {
    }

    public virtual void OnStart()
    {
    }

    public virtual void OnFrame()
    {
    }

    public virtual void OnFixedStep()
    {
    }

    public virtual void OnTap()
    {
    }

    public virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Runs a stepwise task on this component. Its first step runs at once; it ends when the steps
    /// run out or when this component's object is destroyed.
    /// </summary>
    public StepTask RunTask(IEnumerator<Wait> steps) => Runtime.Tasks.Start(this, steps, Runtime.Clock.FrameCount);

    /// <summary>
    /// Makes the copy that a clone of this component's object receives. Its references to objects
    /// and components of the cloned tree are pointed at their copies once the whole tree is copied.
    /// </summary>
    internal Component CloneFor(CloneMap map)
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Started = false;
        copy.WaitingToStart = false;
        copy.ResetClonedState();
        map.Add(this, copy);
        return copy;
    }

    /// <summary>Clears state that a copy must not share with its original, such as collections.</summary>
    protected virtual void ResetClonedState()
    {
    }

    internal void DestroyedBy(GameRuntime? runtime)
    {
        if (IsDestroyed)
            return;
        MarkDestroyed();
        Discarded();
        if (Started || runtime is not null)
            OnDestroyed();
    }

    /// <summary>Lets go of what this component holds for the engine, once destroyed, whether it ever started or not.</summary>
    private protected virtual void Discarded()
    {
    }

    public override string ToString() => $"{owner?.Name} ({GetType().Name})";
}
