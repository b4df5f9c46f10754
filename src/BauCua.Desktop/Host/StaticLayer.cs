using System.Runtime.InteropServices;
using BauCua.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Keeps the part of the picture that stays put in a window-sized render texture. The items at the
/// head of the draw list that are the same as in the frame drawn before are painted into it once;
/// while they stay the same, a frame draws only where it changed (<see cref="ChangedBoxes"/>): it
/// copies the texture back there and draws there only the items after the head that reach it. A
/// scrolling notice then costs its own strip, not the window.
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

    private readonly ChangedBoxes changed = new();
    private DrawItem[] drawn = new DrawItem[256];
    private PixelBox[] drawnReaches = new PixelBox[256];
    private PixelBox[] reaches = new PixelBox[256];
    private int drawnCount;
    private RenderTexture2D texture;

    /// <summary>How many items at the head of the list drawn last the texture holds; 0 while it holds none.</summary>
    private int kept;

    private int settledFrames;
    private int settledHead;

    /// <summary>Paints the list into the window, reusing the kept head while it is unchanged, and returns where the window changed.</summary>
    /// <param name="whole">Paint the whole window: the back buffer does not hold the frame drawn before.</param>
    public ChangedBoxes Draw(DrawList list, Viewport viewport, bool whole)
    {
        var items = list.Items;
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        changed.Clear(new PixelBox(0, 0, width, height));
        if (texture.Texture.Width != width || texture.Texture.Height != height)
        {
            whole = true;
            kept = 0;
        }
        var same = SameHead(items);
        if (kept == 0 || same < kept)
            KeepAfresh(items[..same], viewport, width, height);
        else if (same > kept)
            KeepLonger(items, same, viewport);
        else
            settledFrames = 0;
        var reached = Reaches(items);
        if (whole)
            changed.Whole();
        else
            FindChanges(items, reached, same);
        if (changed.IsWhole)
        {
            DrawWhole(items, viewport, height);
        }
        else if (kept == 0)
        {
            foreach (var box in changed.All)
                renderer.Draw(items, viewport, within: box, reaches: reached);
        }
        else
        {
            // Every copy first: a copy into the back buffer while it has drawing queued would have the driver finish that first.
            foreach (var box in changed.All)
                CopyKept(box, height);
            foreach (var box in changed.All)
                renderer.DrawOver(items[kept..], viewport, within: box, reaches: reached[kept..]);
        }
        Remember(items, reached);
        return changed;
    }

    private void DrawWhole(ReadOnlySpan<DrawItem> items, Viewport viewport, int height)
    {
        if (kept == 0)
        {
            renderer.Draw(items, viewport);
            return;
        }
        CopyKept(changed.All[0], height);
        renderer.DrawOver(items[kept..], viewport);
    }

    /// <summary>Paints the texture afresh at the next frame, as when what is kept in it would now look otherwise.</summary>
    public void Forget() => kept = 0;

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

    /// <summary>Where each item can paint this frame, kept with the items for comparing the next frame with.</summary>
    private ReadOnlySpan<PixelBox> Reaches(ReadOnlySpan<DrawItem> items)
    {
        if (reaches.Length < items.Length)
            Array.Resize(ref reaches, Math.Max(items.Length, reaches.Length * 2));
        for (var i = 0; i < items.Length; i++)
            reaches[i] = renderer.Reach(items[i]);
        return reaches.AsSpan(0, items.Length);
    }

    /// <summary>
    /// Where the items from <paramref name="from"/> on differ from those drawn last, in their old
    /// places and new. When items came or went, such as a cursor that blinks, the lists are matched
    /// from both ends and what lies between is taken as changed.
    /// </summary>
    private void FindChanges(ReadOnlySpan<DrawItem> items, ReadOnlySpan<PixelBox> reached, int from)
    {
        var (count, before) = (items.Length, drawnCount);
        if (count == before)
        {
            for (var i = from; i < count; i++)
            {
                if (!items[i].SameAs(drawn[i]))
                    AddChange(reached[i], drawnReaches[i]);
            }
            return;
        }
        var common = Math.Min(count, before);
        while (from < common && items[from].SameAs(drawn[from]))
            from++;
        var tail = 0;
        while (from + tail < common && items[count - 1 - tail].SameAs(drawn[before - 1 - tail]))
            tail++;
        for (var i = from; i < count - tail; i++)
            changed.Add(reached[i]);
        for (var i = from; i < before - tail; i++)
            changed.Add(drawnReaches[i]);
    }

    private void AddChange(PixelBox now, PixelBox before)
    {
        // An item that moved a little is one place; one that jumped is two.
        if (now.Overlaps(before))
        {
            changed.Add(now.Union(before));
            return;
        }
        changed.Add(now);
        changed.Add(before);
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

    private void Remember(ReadOnlySpan<DrawItem> items, ReadOnlySpan<PixelBox> reached)
    {
        if (items.Length > drawn.Length)
        {
            Array.Resize(ref drawn, Math.Max(items.Length, drawn.Length * 2));
            Array.Resize(ref drawnReaches, drawn.Length);
        }
        items.CopyTo(drawn);
        reached.CopyTo(drawnReaches);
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

    /// <summary>
    /// A render texture without the depth buffer Raylib's own would bring, which flat drawing never
    /// uses, in the window's own pixel layout (blue, green, red, alpha) rather than Raylib's: then
    /// the driver copies it into the window row by row instead of drawing it through a shader.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        uint colour = 0;
        GenTextures(1, &colour);
        BindTexture(PlainTexture, colour);
        // An unsized format with the data's own layout lets the driver store it as that layout.
        TexImage2D(PlainTexture, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        TexParameter(PlainTexture, MinFilter, Nearest);
        TexParameter(PlainTexture, MagFilter, Nearest);
        BindTexture(PlainTexture, 0);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private const int PlainTexture = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Nearest = 0x2600;

    [LibraryImport(GlLibrary.Name, EntryPoint = "glGenTextures")]
    private static unsafe partial void GenTextures(int count, uint* names);

    [LibraryImport(GlLibrary.Name, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint name);

    [LibraryImport(GlLibrary.Name, EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport(GlLibrary.Name, EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    // Raylib-cs declares this one without its parameters.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int targetX0, int targetY0, int targetX1, int targetY1, int buffers);
}
