using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>Paints a draw list with Raylib. Every call here takes structs or pointers, so a frame allocates nothing.</summary>
internal sealed unsafe class Renderer(TextureCache textures, TextFont font)
{
    /// <summary>What shows around the design area when the window's shape differs from it.</summary>
    private static readonly Color Letterbox = new(12, 10, 14, 255);

    /// <summary>Opaque pictures at least this large, in window pixels, are drawn without blending.</summary>
    private const float BlendlessArea = 256 * 256;

    /// <summary>The labels as they are drawn, each laid out once until it changes.</summary>
    public LabelLayouts Layouts { get; } = new(font);

    /// <summary>Paints the items over a cleared window, or straight over it when the first one hides it all.</summary>
    /// <param name="topRowFirst">Painting into a render texture that counts its rows from the top, as <see cref="StaticLayer"/>'s does.</param>
    /// <param name="within">Where the window changed: nothing is drawn outside it.</param>
    /// <param name="reaches">Where each item can paint (<see cref="Reach"/>): with <paramref name="within"/>, those that cannot paint there are left out.</param>
    public void Draw(ReadOnlySpan<DrawItem> items, Viewport viewport, bool topRowFirst = false, PixelBox? within = null, ReadOnlySpan<PixelBox> reaches = default)
    {
        // Under a software renderer every pixel costs: a picture that hides the whole window makes clearing it first wasted work.
        if (items.IsEmpty || !CoversWindow(items[0]))
        {
            // Clearing keeps to the scissor too.
            if (within is { } box)
                Clip(box, null, topRowFirst);
            ClearBackground(Letterbox);
        }
        DrawOver(items, viewport, topRowFirst, within, reaches);
    }

    /// <summary>Paints the items over what the window already shows; they open and close their own clips.</summary>
    /// <param name="within">Where the window changed: nothing is drawn outside it.</param>
    /// <param name="reaches">Where each item can paint (<see cref="Reach"/>): with <paramref name="within"/>, those that cannot paint there are left out.</param>
    public void DrawOver(ReadOnlySpan<DrawItem> items, Viewport viewport, bool topRowFirst = false, PixelBox? within = null, ReadOnlySpan<PixelBox> reaches = default)
    {
        // Whatever reaches past the design area, such as a notice scrolling off its band, stays out of the bars.
        var design = DesignArea(viewport);
        Clip(design, within, topRowFirst);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (within is { } box && !reaches.IsEmpty && item.Kind is not (DrawKind.ClipBegin or DrawKind.ClipEnd) && !reaches[i].Overlaps(box))
                continue;
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(item);
                    break;
                case DrawKind.Rectangle:
                    DrawPanel(item);
                    break;
                case DrawKind.Text:
                    DrawLabel(item);
                    break;
                case DrawKind.Outline:
                    DrawOutline(item);
                    break;
                case DrawKind.ClipBegin:
                    var size = Vector2.Abs(item.Size);
                    Clip(new PixelBox((int)MathF.Round(item.Center.X - size.X / 2), (int)MathF.Round(item.Center.Y - size.Y / 2), (int)MathF.Round(size.X), (int)MathF.Round(size.Y)), within, topRowFirst);
                    break;
                case DrawKind.ClipEnd:
                    // Back to the design area, not to no clipping at all, or what follows could reach into the bars.
                    Clip(design, within, topRowFirst);
                    break;
            }
        }
        EndScissorMode();
    }

    /// <summary>The window pixels an item can paint: its rectangle, turned, with room for what reaches past it.</summary>
    public PixelBox Reach(in DrawItem item)
    {
        switch (item.Kind)
        {
            case DrawKind.ClipEnd:
                return default;
            case DrawKind.Text:
                // The letters' own pictures, which the layout knows, and a pixel for rounding.
                var letters = Layouts.Of(item).Reach;
                if (item.Rotation % 360 == 0)
                    return PixelBox.Around(item.Center + letters.Min - Vector2.One, item.Center + letters.Max + Vector2.One);
                // Turned, they stay within the circle through the farthest corner.
                var (min, max) = (letters.Min, letters.Max);
                var farthest = MathF.Max(MathF.Max(min.LengthSquared(), max.LengthSquared()), MathF.Max(new Vector2(min.X, max.Y).LengthSquared(), new Vector2(max.X, min.Y).LengthSquared()));
                var radius = new Vector2(MathF.Sqrt(farthest) + 1);
                return PixelBox.Around(item.Center - radius, item.Center + radius);
        }
        var half = Vector2.Abs(item.Size) / 2;
        if (item.Rotation % 360 != 0)
        {
            var (sin, cos) = MathF.SinCos(item.Rotation * (MathF.PI / 180));
            (sin, cos) = (MathF.Abs(sin), MathF.Abs(cos));
            half = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
        }
        // A smoothed picture's edge reaches a pixel past its rectangle.
        half += new Vector2(2);
        return PixelBox.Around(item.Center - half, item.Center + half);
    }

    /// <summary>Draws only inside a rectangle of window pixels; Raylib's own scissor counts a render texture's rows from the bottom.</summary>
    private static void Clip(PixelBox box, PixelBox? within, bool topRowFirst)
    {
        if (within is { } limit)
            box = box.Intersect(limit);
        if (!topRowFirst)
        {
            BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.Left, box.Top, box.Width, box.Height);
    }

    /// <summary>The window pixels the design area covers, rounded outwards so no seam shows at its edges.</summary>
    private static PixelBox DesignArea(Viewport viewport)
    {
        var half = viewport.DesignSize * viewport.Scale / 2;
        return PixelBox.Around(viewport.ScreenCenter - half, viewport.ScreenCenter + half);
    }

    private void DrawSprite(in DrawItem item)
    {
        var texture = textures.For(item.Sprite!);
        var size = Vector2.Abs(item.Size);
        // A negative size (a mirrored scale) flips the picture through its source rectangle.
        var source = new Rectangle(0, 0, MathF.CopySign(texture.Width, item.Size.X), MathF.CopySign(texture.Height, item.Size.Y));
        var target = new Rectangle(item.Center.X, item.Center.Y, size.X, size.Y);
        if (!IsOpaque(item) || size.X * size.Y < BlendlessArea)
        {
            DrawTexturePro(texture, source, target, size / 2, item.Rotation, ToColor(item.Color));
            return;
        }
        // Blending an opaque picture gives the same pixels at several times the cost; it pays for the
        // two extra batches only on a large one, such as a full-screen background.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(texture, source, target, size / 2, item.Rotation, ToColor(item.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool IsOpaque(in DrawItem item) => item.Color.A == 255 && textures.IsOpaque(item.Sprite!);

    /// <summary>True for an opaque upright picture that reaches every edge of the window.</summary>
    private bool CoversWindow(in DrawItem item)
    {
        if (item.Kind != DrawKind.Sprite || item.Rotation % 360 != 0 || !IsOpaque(item))
            return false;
        var half = Vector2.Abs(item.Size) / 2;
        var (topLeft, bottomRight) = (item.Center - half, item.Center + half);
        return topLeft.X <= 0 && topLeft.Y <= 0 && bottomRight.X >= GetScreenWidth() && bottomRight.Y >= GetScreenHeight();
    }

    private static void DrawPanel(in DrawItem item)
    {
        var size = Vector2.Abs(item.Size);
        DrawRectanglePro(new Rectangle(item.Center.X, item.Center.Y, size.X, size.Y), size / 2, item.Rotation, ToColor(item.Color));
    }

    /// <summary>Outlines are focus rings around upright buttons, so they are drawn unrotated.</summary>
    private static void DrawOutline(in DrawItem item)
    {
        var size = Vector2.Abs(item.Size);
        var corner = item.Center - size / 2;
        DrawRectangleLinesEx(new Rectangle(corner.X, corner.Y, size.X, size.Y), item.LineWidth, ToColor(item.Color));
    }

    private void DrawLabel(in DrawItem item)
    {
        var label = item.Label!;
        var layout = Layouts.Of(item);
        for (var i = 0; i < layout.LineCount; i++)
        {
            fixed (byte* text = layout.Line(label, i))
            {
                if (label.Shadow)
                    font.Draw(text, item.Center, layout.Origin(i) - LabelLayout.ShadowOffset, item.Rotation, layout.Size, ShadowOf(item.Color));
                font.Draw(text, item.Center, layout.Origin(i), item.Rotation, layout.Size, ToColor(item.Color));
            }
        }
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Color ShadowOf(Color32 c) => new((byte)0, (byte)0, (byte)0, (byte)(c.A * 3 / 5));
}
