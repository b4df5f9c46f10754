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

    private static readonly Vector2 ShadowOffset = new(2, 2);

    /// <summary>Opaque pictures at least this large, in window pixels, are drawn without blending.</summary>
    private const float BlendlessArea = 256 * 256;

    private readonly WrappedLabels wrapped = new(font);

    /// <summary>Paints the items over a cleared window, or straight over it when the first one hides it all.</summary>
    /// <param name="topRowFirst">Painting into a render texture that counts its rows from the top, as <see cref="StaticLayer"/>'s does.</param>
    public void Draw(ReadOnlySpan<DrawItem> items, Viewport viewport, bool topRowFirst = false)
    {
        // Under a software renderer every pixel costs: a picture that hides the whole window makes clearing it first wasted work.
        if (items.IsEmpty || !CoversWindow(items[0]))
            ClearBackground(Letterbox);
        DrawOver(items, viewport, topRowFirst);
    }

    /// <summary>Paints the items over what the window already shows; they open and close their own clips.</summary>
    /// <param name="within">Where the window changed: nothing is drawn outside it.</param>
    public void DrawOver(ReadOnlySpan<DrawItem> items, Viewport viewport, bool topRowFirst = false, PixelBox? within = null)
    {
        // Whatever reaches past the design area, such as a notice scrolling off its band, stays out of the bars.
        var design = DesignArea(viewport);
        Clip(design, within, topRowFirst);
        foreach (ref readonly var item in items)
        {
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

    /// <summary>
    /// Aligns each line in the box horizontally as the label asks and centres the lines vertically.
    /// Text that would still run out of its box, a long single line or too many wrapped lines, is
    /// drawn smaller until it fits.
    /// </summary>
    private void DrawLabel(in DrawItem item)
    {
        var label = item.Label!;
        if (!label.Wrap)
        {
            DrawLine(item, label.Utf8, 0, TextFit.Size(item.FontSize, item.Size, 1, Width(label.Utf8, item.FontSize)));
            return;
        }
        var lines = wrapped.LinesOf(label, item.FontSize, item.Size.X);
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
            widest = MathF.Max(widest, Width(lines[i], item.FontSize));
        var size = TextFit.Size(item.FontSize, item.Size, lines.Count, widest);
        var step = size * TextFit.LineSpacing;
        // The first line's top sits half the block above the centre; Raylib's origin points back to it.
        var top = (lines.Count - 1) * step / 2;
        for (var i = 0; i < lines.Count; i++)
            DrawLine(item, lines[i], top - i * step, size);
    }

    private float Width(ReadOnlySpan<byte> utf8, float size)
    {
        fixed (byte* text = utf8)
            return font.Measure(text, size).X;
    }

    /// <summary>Draws one line at a font size, its middle <paramref name="raise"/> pixels above the item's centre, before turning.</summary>
    private void DrawLine(in DrawItem item, ReadOnlySpan<byte> utf8, float raise, float size)
    {
        var label = item.Label!;
        fixed (byte* text = utf8)
        {
            var measured = font.Measure(text, size);
            var halfBox = item.Size.X / 2;
            var left = label.Align switch
            {
                TextAlign.Left => -halfBox,
                TextAlign.Right => halfBox - measured.X,
                _ => -measured.X / 2,
            };
            var origin = new Vector2(-left, measured.Y / 2 + raise);
            if (label.Shadow)
                font.Draw(text, item.Center, origin - ShadowOffset, item.Rotation, size, ShadowOf(item.Color));
            font.Draw(text, item.Center, origin, item.Rotation, size, ToColor(item.Color));
        }
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Color ShadowOf(Color32 c) => new((byte)0, (byte)0, (byte)0, (byte)(c.A * 3 / 5));
}
