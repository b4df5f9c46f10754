namespace BauCua.Engine;

/// <summary>Marks a top-level object whose tree is laid out in reference pixels over the whole view.</summary>
public sealed class Canvas : Component
{
}
