using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// Maps the design area (reference pixels, origin at the centre, y up) onto a window, keeping its
/// aspect with bars at the sides or at the top and bottom.
/// </summary>
public readonly record struct Viewport(Vector2 WindowSize, Vector2 DesignSize)
{
    public float Scale => MathF.Min(WindowSize.X / DesignSize.X, WindowSize.Y / DesignSize.Y);

    /// <summary>The window pixel at the centre of the design area.</summary>
    public Vector2 ScreenCenter => WindowSize / 2;

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(ScreenCenter.X + canvas.X * Scale, ScreenCenter.Y - canvas.Y * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - ScreenCenter.X) / Scale, (ScreenCenter.Y - screen.Y) / Scale);

    /// <summary>Reference pixels per world unit for a camera.</summary>
    public float PixelsPerUnit(Camera2D camera) => DesignSize.Y / camera.ViewHeight;

    public Vector2 WorldToCanvas(Vector2 world, Camera2D camera) => (world - camera.Center) * PixelsPerUnit(camera);
}
