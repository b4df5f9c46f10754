namespace BauCua.Engine;

/// <summary>An open scene: a named tree of objects under an invisible root.</summary>
public sealed class Scene
{
    internal Scene(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
        Root = new SceneObject("");
        Root.AttachAsRoot(this);
    }

    public string Name { get; }

    public GameRuntime Runtime { get; }

    /// <summary>The invisible root; the scene's top-level objects are its children.</summary>
    public SceneObject Root { get; }

    /// <summary>The world-space camera through which the scene's pieces are seen.</summary>
    public Camera2D Camera { get; set; } = Camera2D.Default;

    /// <summary>The first object of that name in the scene, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var top in Root.Children)
        {
            var found = top.FindInSubtree(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The object at a path of names from the scene root, such as "Canvas/chips/btn_3".</summary>
    public SceneObject? FindPath(string path) => Root.Find(path);

    /// <summary>Creates a top-level object.</summary>
    public SceneObject Add(string name) => new(name, Root);

    public override string ToString() => Name;
}
