namespace BauCua.Engine;

/// <summary>
/// Anything the engine can destroy. Once destroyed (explicitly, or because its scene closed)
/// every <see cref="Ref{T}"/> holding it reads as empty.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>True when <paramref name="obj"/> is null or destroyed: the one test for "gone".</summary>
    public static bool IsGone(EngineObject? obj) => obj is null || obj.IsDestroyed;
}
