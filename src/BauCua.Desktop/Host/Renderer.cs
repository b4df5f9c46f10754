using System.Numerics;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>Paints a draw list with Raylib. Every call here takes structs or pointers, so a frame allocates nothing.</summary>
internal sealed unsafe class Renderer(TextureCache textures, TextFont font)
{
    /// <summary>The distance between the tops of two wrapped lines, in font sizes.</summary>
    private const float LineSpacing = 1.15f;

    /// <summary>What shows around the design area when the window's shape differs from it.</summary>
    private static readonly Color Letterbox = new(12, 10, 14, 255);

    private static readonly Vector2 ShadowOffset = new(2, 2);

    private readonly WrappedLabels wrapped = new(font);

    public void Draw(DrawList list, Viewport viewport)
    {
        ClearBackground(Letterbox);
        // Whatever reaches past the design area, such as a notice scrolling off its band, stays out of the bars.
        var (left, top, width, height) = DesignArea(viewport);
        BeginScissorMode(left, top, width, height);
        foreach (ref readonly var item in list.Items)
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
            }
        }
        EndScissorMode();
    }

    /// <summary>The window pixels the design area covers, rounded outwards so no seam shows at its edges.</summary>
    private static (int Left, int Top, int Width, int Height) DesignArea(Viewport viewport)
    {
        var half = viewport.DesignSize * viewport.Scale / 2;
        var topLeft = viewport.ScreenCenter - half;
        var bottomRight = viewport.ScreenCenter + half;
        var left = (int)MathF.Floor(topLeft.X);
        var top = (int)MathF.Floor(topLeft.Y);
        return (left, top, (int)MathF.Ceiling(bottomRight.X) - left, (int)MathF.Ceiling(bottomRight.Y) - top);
    }

    private void DrawSprite(in DrawItem item)
    {
        var texture = textures.For(item.Sprite!);
        var size = Vector2.Abs(item.Size);
        // A negative size (a mirrored scale) flips the picture through its source rectangle.
        var source = new Rectangle(0, 0, MathF.CopySign(texture.Width, item.Size.X), MathF.CopySign(texture.Height, item.Size.Y));
        var target = new Rectangle(item.Center.X, item.Center.Y, size.X, size.Y);
        DrawTexturePro(texture, source, target, size / 2, item.Rotation, ToColor(item.Color));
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

    /// <summary>Aligns each line in the box horizontally as the label asks and centres the lines vertically.</summary>
    private void DrawLabel(in DrawItem item)
    {
        var label = item.Label!;
        if (!label.Wrap)
        {
            DrawLine(item, label.Utf8, 0);
            return;
        }
        var lines = wrapped.LinesOf(label, item.FontSize, item.Size.X);
        var step = item.FontSize * LineSpacing;
        // The first line's top sits half the block above the centre; Raylib's origin points back to it.
        var top = (lines.Count - 1) * step / 2;
        for (var i = 0; i < lines.Count; i++)
            DrawLine(item, lines[i], top - i * step);
    }

    /// <summary>Draws one line whose middle lies <paramref name="raise"/> pixels above the item's centre, before turning.</summary>
    private void DrawLine(in DrawItem item, ReadOnlySpan<byte> utf8, float raise)
    {
        var label = item.Label!;
        fixed (byte* text = utf8)
        {
            var measured = font.Measure(text, item.FontSize);
            var halfBox = item.Size.X / 2;
            var left = label.Align switch
            {
                TextAlign.Left => -halfBox,
                TextAlign.Right => halfBox - measured.X,
                _ => -measured.X / 2,
            };
            var origin = new Vector2(-left, measured.Y / 2 + raise);
            if (label.Shadow)
                font.Draw(text, item.Center, origin - ShadowOffset, item.Rotation, item.FontSize, ShadowOf(item.Color));
            font.Draw(text, item.Center, origin, item.Rotation, item.FontSize, ToColor(item.Color));
        }
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Color ShadowOf(Color32 c) => new((byte)0, (byte)0, (byte)0, (byte)(c.A * 3 / 5));
}
