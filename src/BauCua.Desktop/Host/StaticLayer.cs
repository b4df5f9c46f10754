using System.Numerics;
using System.Runtime.InteropServices;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Keeps the part of the picture that stays put in a window-sized render texture. The items at the
/// head of the draw list that are the same as in the frame drawn before are painted into it once;
/// while they stay the same, a frame copies the texture onto the window and draws only the items
/// after them. A scrolling notice then costs the copy and what is drawn after it, not the window.
/// </summary>
internal sealed partial class StaticLayer(Renderer renderer, UpperLeftOrigin origin) : IDisposable
{
    /// <summary>
    /// Copying the texture costs about what one opaque picture over the whole window does; a head
    /// that paints less than this many windows' worth of pixels is drawn directly instead.
    /// </summary>
    private const float WorthKeeping = 1.2f;

    /// <summary>
    /// Presented frames in a row whose head stays the same beyond the kept one before the texture
    /// takes in the longer head: a head that changes every other frame would have it painted afresh each time.
    /// </summary>
    private const int SettleFrames = 10;

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColourBuffer = 0x4000;

    private DrawItem[] drawn = new DrawItem[256];
    private int drawnCount;
    private RenderTexture2D texture;

    /// <summary>How many items at the head of the list drawn last the texture holds; 0 while it holds none.</summary>
    private int kept;

    private int settledFrames;
    private int settledHead;

    /// <summary>Paints the list into the window, reusing the kept head while it is unchanged, and returns where the window changed.</summary>
    /// <param name="whole">Paint the whole window even where the back buffer already shows the picture.</param>
    public PixelBox Draw(DrawList list, Viewport viewport, bool whole)
    {
        var items = list.Items;
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        var window = new PixelBox(0, 0, width, height);
        if (texture.Texture.Width != width || texture.Texture.Height != height)
            kept = 0;
        var same = SameHead(items);
        if (kept == 0 || same < kept)
        {
            whole = true;
            KeepAfresh(items[..same], viewport, width, height);
        }
        else if (same > kept)
        {
            KeepLonger(items, same, viewport);
        }
        else
        {
            settledFrames = 0;
        }
        var changed = window;
        if (kept == 0)
        {
            renderer.Draw(items, viewport);
        }
        else
        {
            if (!whole)
                changed = ChangedAfterHead(items, window);
            CopyKept(changed, height);
            renderer.DrawOver(items[kept..], viewport, within: changed == window ? null : changed);
        }
        Remember(items);
        return changed;
    }

    public void Dispose()
    {
        if (texture.Id != 0)
            UnloadRenderTexture(texture);
        texture = default;
        kept = 0;
    }

    /// <summary>How many items at the head are those drawn last, ending outside every clip so the rest can be drawn on its own.</summary>
    private int SameHead(ReadOnlySpan<DrawItem> items)
    {
        var limit = Math.Min(items.Length, drawnCount);
        var (depth, head) = (0, 0);
        for (var i = 0; i < limit && items[i].SameAs(drawn[i]); i++)
        {
            depth += items[i].Kind switch
            {
                DrawKind.ClipBegin => 1,
                DrawKind.ClipEnd => -1,
                _ => 0,
            };
            if (depth == 0)
                head = i + 1;
        }
        return head;
    }

    private void KeepAfresh(ReadOnlySpan<DrawItem> head, Viewport viewport, int width, int height)
    {
        settledFrames = 0;
        kept = 0;
        if (PixelsPainted(head) < WorthKeeping * width * height)
            return;
        if (texture.Texture.Width != width || texture.Texture.Height != height)
        {
            Dispose();
            texture = LoadColourOnly(width, height);
        }
        BeginPainting();
        renderer.Draw(head, viewport, topRowFirst: true);
        EndPainting();
        kept = head.Length;
    }

    /// <summary>Paints the items after the kept head into the texture once the head has stayed longer for a while.</summary>
    private void KeepLonger(ReadOnlySpan<DrawItem> items, int same, Viewport viewport)
    {
        settledHead = settledFrames == 0 ? same : Math.Min(settledHead, same);
        if (++settledFrames < SettleFrames)
            return;
        settledFrames = 0;
        BeginPainting();
        renderer.DrawOver(items[kept..settledHead], viewport, topRowFirst: true);
        EndPainting();
        kept = settledHead;
    }

    /// <summary>Where the items after the kept head differ from those drawn last, in their old places and new.</summary>
    private PixelBox ChangedAfterHead(ReadOnlySpan<DrawItem> items, PixelBox window)
    {
        if (items.Length != drawnCount)
            return window;
        var changed = default(PixelBox);
        for (var i = kept; i < items.Length; i++)
        {
            if (!items[i].SameAs(drawn[i]))
                changed = changed.Union(Reach(items[i])).Union(Reach(drawn[i]));
        }
        return changed.Intersect(window);
    }

    /// <summary>The pixels an item can paint: its rectangle, turned, with room for what reaches past it.</summary>
    private static PixelBox Reach(in DrawItem item)
    {
        if (item.Kind == DrawKind.ClipEnd)
            return default;
        var half = Vector2.Abs(item.Size) / 2;
        if (item.Rotation % 360 != 0)
        {
            var (sin, cos) = MathF.SinCos(item.Rotation * (MathF.PI / 180));
            (sin, cos) = (MathF.Abs(sin), MathF.Abs(cos));
            half = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
        }
        // Letters reach out of their box (the marks above capitals, the shadow); a smoothed picture's edge, by a pixel.
        half += new Vector2(item.Kind == DrawKind.Text ? item.FontSize : 2);
        return PixelBox.Around(item.Center - half, item.Center + half);
    }

    private static float PixelsPainted(ReadOnlySpan<DrawItem> items)
    {
        var pixels = 0f;
        foreach (ref readonly var item in items)
        {
            if (item.Kind is DrawKind.Sprite or DrawKind.Rectangle or DrawKind.Text)
                pixels += MathF.Abs(item.Size.X * item.Size.Y);
        }
        return pixels;
    }

    private void Remember(ReadOnlySpan<DrawItem> items)
    {
        if (items.Length > drawn.Length)
            Array.Resize(ref drawn, Math.Max(items.Length, drawn.Length * 2));
        items.CopyTo(drawn);
        // Past the end, old items would keep a closed scene's sprites and labels alive.
        Array.Clear(drawn, items.Length, Math.Max(0, drawnCount - items.Length));
        drawnCount = items.Length;
    }

    private void BeginPainting()
    {
        BeginTextureMode(texture);
        origin.Begin();
        // With the origin at the top, every shape winds the other way round and would be culled as its back.
        Rlgl.DisableBackfaceCulling();
    }

    private void EndPainting()
    {
        EndTextureMode();
        origin.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A framebuffer copy, cheaper than drawing the texture under a software renderer. It turns the
    /// rows over, from the texture's top-first order to the window's bottom-first one, and takes
    /// every pixel as it is, so the window shows just what painting the head on it would have.
    /// </summary>
    private void CopyKept(PixelBox box, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, texture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(box.Left, box.Top, box.Right, box.Bottom, box.Left, height - box.Top, box.Right, height - box.Bottom, ColourBuffer);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>A render texture without the depth buffer Raylib's own would bring, which flat drawing never uses.</summary>
    private static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    // Raylib-cs declares this one without its parameters.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int targetX0, int targetY0, int targetX1, int targetY1, int buffers);
}
