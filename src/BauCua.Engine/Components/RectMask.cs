using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// Clips what the object's descendants draw to a rectangle centred on it, and lets taps reach them
/// only inside it: the window of a scrolling list. Masks do not nest.
/// </summary>
public sealed class RectMask : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
}
