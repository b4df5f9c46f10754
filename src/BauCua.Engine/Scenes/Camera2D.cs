using System.Numerics;

namespace BauCua.Engine;

/// <summary>An orthographic camera: what world point is at the centre and how many units fit the height.</summary>
public readonly record struct Camera2D(Vector2 Center, float ViewHeight)
{
    public static readonly Camera2D Default = new(Vector2.Zero, 10f);
}
