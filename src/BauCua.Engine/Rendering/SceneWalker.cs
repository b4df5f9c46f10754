/*
 * Projects the scene trees to window pixels, for painting and for finding what a click reaches.
 * BuildDrawList and HitTest start the recursive walks Paint and Hit at the children of a root, and
 * the walks hand down a Space that converts canvas or world coordinates. Hit visits objects in the
 * reverse of Paint's order, so a change to the order of passes or children in one has to be
 * matched in the other, or clicks land on covered objects. No state is kept between calls.
 * AddFocusRing only appends, so it has to run after BuildDrawList, which empties the list.
 */
using System.Numerics;

namespace BauCua.Engine;

/// <summary>
/// Turns the open scenes into window-space rectangles: the draw list in painting order, and the
/// top-most tappable object under a point. World pieces are painted first, then the canvas, then
/// the scene's popups wherever they sit in its tree, then the overlay that outlives scenes.
/// </summary>
internal static class SceneWalker
{
    private static readonly Color32 DisabledTint = new(150, 150, 150, 210);

    /// <summary>Bright on the game's reds and golds alike.</summary>
    private static readonly Color32 FocusColour = new(120, 230, 255, 255);

    public static void BuildDrawList(GameRuntime runtime, Viewport viewport, DrawList list)
    {
        list.Clear();
        if (runtime.CurrentScene is { } scene)
        {
            // Pass 0 paints content and pass 1 popups, world before canvas in both. A popup in a
            // world tree thus covers ordinary canvas content but lies under a popup in a canvas.
            for (var pass = 0; pass < 2; pass++)
            {
                var popups = pass == 1;
                foreach (var top in scene.Root.ChildList)
                {
                    if (!IsCanvas(top))
                        Paint(top, new Space(viewport, scene.Camera, false), list, popups);
                }
                foreach (var top in scene.Root.ChildList)
                {
                    if (IsCanvas(top))
                        Paint(top, new Space(viewport, scene.Camera, true), list, popups);
                }
            }
        }
        // The camera passed here is never read, because a canvas Space converts with the viewport
        // alone.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var top in runtime.Overlay.Root.ChildList)
                Paint(top, new Space(viewport, Camera2D.Default, true), list, popupPass: pass == 1);
        }
    }

    /// <summary>
    /// Searches from the last painted to the first and stops at the first hit; null means nothing
    /// tappable lies under the point. Objects without a tap size let the click through.
    /// </summary>
    public static SceneObject? HitTest(GameRuntime runtime, Viewport viewport, Vector2 screenPoint)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var top in Reversed(runtime.Overlay.Root.ChildList))
            {
                var hit = Hit(top, new Space(viewport, Camera2D.Default, true), screenPoint, popupPass: pass == 0);
                if (hit is not null)
                    return hit;
            }
        }
        if (runtime.CurrentScene is not { } scene)
            return null;
        // Popups first, then the rest; the canvas before the world in each.
        for (var pass = 0; pass < 4; pass++)
        {
            // Passes 0 to 3 are canvas popups, world popups, canvas content and world content.
            // Having 1 before 2 lets a world popup win over the canvas button it covers.
            var popups = pass < 2;
            var canvasPass = pass % 2 == 0;
            foreach (var top in Reversed(scene.Root.ChildList))
            {
                if (IsCanvas(top) != canvasPass)
                    continue;
                var hit = Hit(top, new Space(viewport, scene.Camera, canvasPass), screenPoint, popups);
                if (hit is not null)
                    return hit;
            }
        }
        return null;
    }

    /// <summary>The window pixel at the centre of an object, as a click on it would land.</summary>
    public static Vector2 ScreenCenterOf(GameRuntime runtime, SceneObject obj, Viewport viewport) =>
        SpaceOf(runtime, obj, viewport).ToScreen(obj.Position);

    /// <summary>
    /// Rebuilds for one object the Space the walks would hand down to it. The two must agree, or a
    /// tap at ScreenCenterOf would miss its object and the focus ring would be drawn elsewhere.
    /// </summary>
    private static Space SpaceOf(GameRuntime runtime, SceneObject obj, Viewport viewport)
    {
        // The overlay is laid out in canvas pixels, like a canvas, whatever its objects carry.
        if (ReferenceEquals(obj.Scene, runtime.Overlay))
            return new Space(viewport, Camera2D.Default, true);
        var top = obj;
        // Only the top-level ancestor decides between canvas and world, so the climb stops just
        // below the scene root. Without a scene it ends at the ancestor that has no parent.
        while (top.Parent is { } parent && !ReferenceEquals(parent, top.Scene?.Root))
            top = parent;
        var camera = obj.Scene?.Camera ?? Camera2D.Default;
        return new Space(viewport, camera, IsCanvas(top));
    }

    /// <summary>A ring around a focused button, just outside the area a click on it hits.</summary>
    public static void AddFocusRing(GameRuntime runtime, SceneObject obj, Viewport viewport, DrawList list)
    {
        if (TapSize(obj) is not { } size)
            return;
        var space = SpaceOf(runtime, obj, viewport);
        // Four canvas pixels scaled to the window, but at least 3: a scale of 0.5 gives 3, not 2.
        var width = MathF.Max(3, 4 * viewport.Scale);
        // An outline is drawn inside its rectangle, so the size grows by 4 widths. With a width of
        // 4, a 100 pixel button gets a 116 pixel ring: on each side 4 pixels of gap, then 4 of
        // line. Abs comes first because padding added to a mirrored object's negative size would
        // shrink it.
        list.Add(new DrawItem
        {
            Kind = DrawKind.Outline,
            Center = space.ToScreen(obj.Position),
            Size = Vector2.Abs(space.ToScreenSize(size * obj.Scale)) + new Vector2(4 * width),
            Rotation = -obj.Rotation,
            Color = FocusColour,
            LineWidth = width,
        });
    }

    private static bool IsCanvas(SceneObject top) => top.GetComponent<Canvas>() is not null;

    /// <summary>
    /// Paints a tree. The content pass leaves out popups; the popup pass paints only popups (each
    /// with everything below it), walking through the rest without painting it.
    /// </summary>
    private static void Paint(SceneObject obj, in Space space, DrawList list, bool popupPass)
    {
        if (!obj.ShownSelf || obj.IsDestroyed)
            return;
        if (obj.IsPopup)
        {
            if (!popupPass)
                return;
            // Below the popup the walk goes on as in the content pass, so ordinary children are
            // painted and not just searched for popups.
            popupPass = false;
        }
        else if (popupPass)
        {
            foreach (var child in obj.ChildList)
                Paint(child, space, list, popupPass: true);
            return;
        }
        // Dims only what sits on the button's own object; children keep their colours. Hit ignores
        // interactable, so a disabled button still takes the click from whatever lies under it.
        var dimmed = obj.GetComponent<Button>() is { interactable: false };
        foreach (var component in obj.ComponentList)
        {
            switch (component)
            {
                case Graphic graphic:
                    // Scene angles turn anticlockwise and draw items clockwise, hence the negated
                    // rotation.
                    list.Add(new DrawItem
                    {
                        Kind = graphic.Sprite is null ? DrawKind.Rectangle : DrawKind.Sprite,
                        Sprite = graphic.Sprite,
                        Center = space.ToScreen(obj.Position),
                        Size = space.ToScreenSize(graphic.Size * obj.Scale),
                        Rotation = -obj.Rotation,
                        Color = dimmed ? graphic.Color.Multiply(DisabledTint) : graphic.Color,
                    });
                    break;
                case TextLabel label when label.Text.Length > 0:
                    var scale = obj.Scale;
                    // The line height follows the vertical scale only: font size 40, scale (2,
                    // 1.5) and 0.5 pixels per unit give 30. The version lets SameAs notice a
                    // changed label, since the reference stays the same.
                    list.Add(new DrawItem
                    {
                        Kind = DrawKind.Text,
                        Label = label,
                        Center = space.ToScreen(obj.Position),
                        Size = space.ToScreenSize(label.Box * scale),
                        Rotation = -obj.Rotation,
                        Color = dimmed ? label.Color.Multiply(DisabledTint) : label.Color,
                        FontSize = space.ToScreenSize(new Vector2(label.FontSize * scale.Y)).X,
                        LabelVersion = label.Version,
                    });
                    break;
            }
        }
        // Added after the object's own items, so the mask clips its children but not itself.
        if (obj.Mask is { } mask)
            list.Add(new DrawItem { Kind = DrawKind.ClipBegin, Center = space.ToScreen(obj.Position), Size = space.ToScreenSize(mask.Size * obj.Scale) });
        foreach (var child in obj.ChildList)
            Paint(child, space, list, popupPass: false);
        if (obj.Mask is not null)
            list.Add(new DrawItem { Kind = DrawKind.ClipEnd });
    }

    /// <summary>The top-most tappable object of a tree under the point; the passes are those of <see cref="Paint"/>.</summary>
    private static SceneObject? Hit(SceneObject obj, in Space space, Vector2 point, bool popupPass)
    {
        if (!obj.ShownSelf || obj.IsDestroyed)
            return null;
        if (obj.IsPopup)
        {
            if (!popupPass)
                return null;
            popupPass = false;
        }
        // A point outside the mask rules out the children, yet the object itself is still tested
        // below. Children go first because they are painted over their parent.
        if (obj.Mask is not { } mask || Contains(obj, space, mask.Size, point))
        {
            foreach (var child in Reversed(obj.ChildList))
            {
                var hit = Hit(child, space, point, popupPass);
                if (hit is not null)
                    return hit;
            }
        }
        // Still being in the popup pass here means the object is neither a popup nor inside one;
        // it was only walked through.
        if (popupPass)
            return null;
        return TapSize(obj) is { } size && Contains(obj, space, size, point) ? obj : null;
    }

    /// <summary>
    /// A TapArea overrides the visible size and needs no Button. Null means the object cannot be
    /// tapped, as with a Graphic that has no Button.
    /// </summary>
    private static Vector2? TapSize(SceneObject obj)
    {
        if (obj.GetComponent<TapArea>() is { } area)
            return area.Size;
        if (obj.GetComponent<Button>() is null)
            return null;
        if (obj.GetComponent<Graphic>() is { } graphic)
            return graphic.Size;
        return obj.GetComponent<TextLabel>()?.Box;
    }

    private static bool Contains(SceneObject obj, in Space space, Vector2 localSize, Vector2 point)
    {
        var center = space.ToScreen(obj.Position);
        var size = space.ToScreenSize(localSize * obj.Scale);
        var (sin, cos) = MathF.SinCos(obj.Rotation * (MathF.PI / 180f));
        var d = point - center;
        // Undo the on-screen rotation (screen y points down, so the sense flips).
        var x = d.X * cos - d.Y * sin;
        // At rotation 90 (sin 1, cos 0), a point 80 pixels above the centre has d = (0, -80),
        // giving x = 80 and y = 0: inside a 200 by 50 box that it would miss unrotated.
        var y = d.X * sin + d.Y * cos;
        // Points on the edge count as inside, and Abs lets a negative scale keep its area.
        return MathF.Abs(x) <= MathF.Abs(size.X) / 2 && MathF.Abs(y) <= MathF.Abs(size.Y) / 2;
    }

    private static ReverseList<SceneObject> Reversed(List<SceneObject> items) => new(items);

    private readonly struct Space(Viewport viewport, Camera2D camera, bool canvas)
    {
        /// <summary>
        /// Window pixels per local unit: with a viewport scale of 0.5 and 100 pixels per unit, a
        /// world size of 2 becomes 100.
        /// </summary>
        private readonly float unitScale = canvas ? viewport.Scale : viewport.Scale * viewport.PixelsPerUnit(camera);

        public Vector2 ToScreen(Vector3 position)
        {
            // Z is dropped; depth comes from tree order alone.
            var xy = new Vector2(position.X, position.Y);
            return viewport.CanvasToScreen(canvas ? xy : viewport.WorldToCanvas(xy, camera));
        }

        public Vector2 ToScreenSize(Vector2 size) => size * unitScale;
    }

    /// <summary>Walks a list backwards without allocating.</summary>
    private readonly struct ReverseList<T>(List<T> items)
    {
        public Enumerator GetEnumerator() => new(items);

        public struct Enumerator(List<T> items)
        {
            /// <summary>
            /// Starts one past the end because MoveNext steps down before the first read; an empty
            /// list goes straight to -1 and ends.
            /// </summary>
            private int index = items.Count;

            public readonly T Current => items[index];

            public bool MoveNext() => --index >= 0;
        }
    }
}
