using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// A vertical list seen through its object's <see cref="RectMask"/>: <see cref="Content"/> slides up
/// and down under the mask with the mouse wheel over it, or by dragging inside it. The content's
/// top stays at the top of the mask; the list goes no further than its lowest child's bottom edge.
/// </summary>
public sealed class ScrollView : Component
{
    private float offset;
    private bool wasHeld;
    private bool dragging;
    private float lastY;

    public SceneObject? Content;

    /// <summary>Canvas pixels the list moves per notch of the wheel.</summary>
    public float WheelStep = 60;

    /// <summary>How far the list has moved up, from 0 (its top in sight) to <see cref="MaxOffset"/>.</summary>
    public float Offset => offset;

    public float MaxOffset => MathF.Max(0, ContentHeight() - MaskSize.Y);

    private Vector2 MaskSize => Object.GetComponent<RectMask>()?.Size ?? Vector2.Zero;

    public override void OnEnabled() => wasHeld = true;

    public override void OnFrame()
    {
        var input = Runtime.Input;
        var pointer = Runtime.Viewport.ScreenToCanvas(input.PointerPosition);
        var moved = 0f;
        if (input.Wheel != 0 && Inside(pointer))
            moved -= input.Wheel * WheelStep;
        if (input.PointerHeld && !wasHeld && Inside(pointer))
            dragging = true;
        else if (!input.PointerHeld)
            dragging = false;
        if (dragging && wasHeld)
            moved += pointer.Y - lastY;
        lastY = pointer.Y;
        wasHeld = input.PointerHeld;
        ScrollTo(offset + moved);
    }

    /// <summary>Moves the list so that <paramref name="to"/> pixels of it lie above the mask, within its bounds.</summary>
    public void ScrollTo(float to)
    {
        var clamped = Math.Clamp(to, 0, MaxOffset);
        var top = MaskSize.Y / 2 + clamped;
        if (clamped == offset && Content?.LocalPosition.Y == top)
            return;
        offset = clamped;
        if (Content is not null)
            Content.LocalPosition = Content.LocalPosition with { Y = top };
    }

    private bool Inside(Vector2 canvasPoint)
    {
        var centre = Object.Position;
        var half = MaskSize * Object.Scale / 2;
        return MathF.Abs(canvasPoint.X - centre.X) <= half.X && MathF.Abs(canvasPoint.Y - centre.Y) <= half.Y;
    }

    private float ContentHeight()
    {
        if (Content is null)
            return 0;
        var lowest = 0f;
        foreach (var child in Content.ChildList)
        {
            if (child.IsDestroyed || !child.ShownSelf)
                continue;
            var half = (child.GetComponent<Graphic>()?.Size.Y ?? 0) * child.LocalScale.Y / 2;
            lowest = MathF.Min(lowest, child.LocalPosition.Y - half);
        }
        return -lowest;
    }
}
