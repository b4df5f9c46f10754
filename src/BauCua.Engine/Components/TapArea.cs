using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// The collider that makes an object tappable, a rectangle centred on it. An object with a
/// <see cref="Button"/> but no tap area is tapped over its graphic or label.
/// </summary>
public sealed class TapArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
}
