namespace BauCua.Engine;

/// <summary>
/// Anything the engine can destroy. Once destroyed (explicitly, or because its scene closed)
/// every <see cref="Ref{T}"/> holding it reads as empty.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;
}
