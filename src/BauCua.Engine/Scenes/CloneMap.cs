namespace BauCua.Engine;

/// <summary>Pairs each object and component of a cloned tree with its copy.</summary>
internal sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => copies[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned tree, otherwise itself.</summary>
    public T? Remap<T>(T? original) where T : EngineObject =>
        original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;
}
