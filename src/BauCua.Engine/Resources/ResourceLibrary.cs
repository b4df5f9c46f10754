namespace BauCua.Engine;

/// <summary>
/// The app's resources by path ("Prefabs/10k", "Board/naiCube"). Each is made on first load and
/// kept for the process. A path that holds nothing, or a resource of another kind, loads as null.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, Func<object>> makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public void RegisterTemplate(string path, Func<SceneObject> build) =>
        makers[path] = () => new Template(path, build());

    public void RegisterSprite(string path, Func<Sprite> make) => makers[path] = make;

    public void RegisterClip(string path, Func<AudioClip> make) => makers[path] = make;

    /// <summary>Every path that holds a resource, loaded yet or not.</summary>
    public IEnumerable<string> Paths => makers.Keys;

    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out var resource))
        {
            if (!makers.TryGetValue(path, out var make))
                return null;
            resource = make();
            if (resource is Sprite sprite)
                sprite.IsResource = true;
            loaded[path] = resource;
        }
        return resource as T;
    }
}
