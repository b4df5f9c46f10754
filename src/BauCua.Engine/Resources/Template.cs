namespace BauCua.Engine;

/// <summary>An object tree kept outside any scene, from which clones are made.</summary>
public sealed class Template
{
    public Template(string path, SceneObject prototype)
    {
        Path = path;
        Prototype = prototype;
    }

    public string Path { get; }

    /// <summary>The tree that clones copy; never started, never drawn.</summary>
    public SceneObject Prototype { get; }

    public override string ToString() => $"{Path} (Template)";
}
