/*
 * Checks the layering of popups, canvases, world pieces and the overlay, both in drawing and in
 * hit testing, and how a mask limits both. The two popup tests share one scene whose build order
 * works against the popup: it is made before the board and before a second canvas. Draw order is
 * read from a DrawList, back to front, and hits are read from HitTest or a simulated tap. Both
 * must agree, or a player would tap something other than what is seen.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class PopupLayerTests
{
    /// <summary>A canvas with a popup made first and a board made after it, over a world piece.</summary>
    private static TestWorld World() => TestWorld.With(("table", s =>
    {
        s.Camera = new Camera2D(Vector2.Zero, 10);
        var bowl = s.Add("bowl");
        bowl.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2) });
        bowl.AddComponent<TapArea>().Size = new Vector2(2, 2);
        var canvas = s.Add("Canvas");
        canvas.AddComponent<Canvas>();
        // At 600 by 400 around the centre, the popup covers x from -300 to 300 and y from -200 to
        // 200. The centres of the square, the banner and the bowl all lie inside it, which the hit
        // tests below depend on.
        var popup = TestWorld.Panel(canvas, "popup", Vector2.Zero, new Vector2(600, 400));
        popup.AddComponent<PopupLayer>();
        TestWorld.Panel(popup, "close", new Vector2(250, 150), new Vector2(50, 50));
        var board = new SceneObject("board", canvas);
        TestWorld.Panel(board, "square", new Vector2(100, 0), new Vector2(140, 140));
        s.Add("later").AddComponent<Canvas>();
        TestWorld.Panel(s.Find("later")!, "banner", new Vector2(0, 100), new Vector2(300, 60));
    }
    ));

    [Fact]
    public void A_popup_is_drawn_over_and_hit_before_everything_else_of_its_scene_whatever_the_build_order()
    {
        var world = World();
        var draw = new DrawList();
        world.Runtime.BuildDrawList(draw);
        // Widths identify the items, since each piece has a different one. The bowl is 2 units
        // wide at 72 canvas pixels per unit, which is 144 at a Scale of 1.
        var sizes = draw.Items.ToArray().Select(i => i.Size.X).ToList();

        // The world piece, the board's square, the later canvas's banner, then the popup and its button.
        Assert.Equal([world.Runtime.Viewport.Scale * 2 * 72, 140, 300, 600, 50], sizes);
        foreach (var path in new[] { "Canvas/board/square", "later/banner", "bowl" })
            Assert.Equal("popup", world.Runtime.HitTest(world.Runtime.ScreenCenterOf(world.Scene.FindPath(path)!))!.Name);
        Assert.Equal("close", world.Host.Tap("Canvas/popup/close")!.Name);

        // With the popup hidden, the pieces below become reachable. The bowl's centre is free
        // because the square starts at x = 30 and the banner at y = 70.
        world.Scene.FindPath("Canvas/popup")!.Hide();
        world.Host.Frame();
        Assert.Equal("square", world.Host.Tap("Canvas/board/square")!.Name);
        Assert.Equal("bowl", world.Host.Tap("bowl")!.Name);
    }

    [Fact]
    public void The_overlay_still_lies_above_a_popup()
    {
        var world = World();
        // The panel fills the whole 1280 by 720 canvas, so it also covers the popup's close
        // button, and the tap aimed there must land on the panel.
        var ad = TestWorld.Panel(world.Runtime.Overlay.Root, "ad", Vector2.Zero, new Vector2(1280, 720));

        Assert.Same(ad, world.Host.Tap("Canvas/popup/close"));
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_and_lets_taps_reach_it_only_inside()
    {
        var world = TestWorld.With(("list", s =>
        {
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            var list = new SceneObject("list", canvas);
            list.AddComponent<RectMask>().Size = new Vector2(200, 100);
            TestWorld.Panel(list, "inside", Vector2.Zero, new Vector2(50, 50));
            // The mask reaches y = 50 at most, while this panel spans y from 175 to 225, so it
            // lies wholly outside.
            TestWorld.Panel(list, "outside", new Vector2(0, 200), new Vector2(50, 50));
        }
        ));
        var draw = new DrawList();
        world.Runtime.BuildDrawList(draw);

        // Both rectangles are listed, even the one outside: the mask doesn't drop items but
        // brackets them with a clip pair, so begin and end must stay balanced around the children.
        Assert.Equal([DrawKind.ClipBegin, DrawKind.Rectangle, DrawKind.Rectangle, DrawKind.ClipEnd], draw.Items.ToArray().Select(i => i.Kind));
        Assert.Equal(new Vector2(200, 100) * world.Runtime.Viewport.Scale, draw.Items[0].Size);
        Assert.Equal("inside", world.Host.Tap("Canvas/list/inside")!.Name);
        Assert.Null(world.Host.Tap("Canvas/list/outside"));
    }
}
