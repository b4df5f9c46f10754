/*
 * Tests how a pointer position finds its object: the stacking of world, canvas and overlay, the
 * rules for a button press, and the mapping between canvas and window coordinates. Host.Tap aims
 * at the screen centre of the named object and returns whatever was actually hit there, so a
 * different name in the result means something lay on top. Canvas coordinates start at the centre
 * with y upwards, while screen coordinates start at the top left with y downwards, and most
 * expected numbers follow from that.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class TapTests
{
    [Fact]
    public void A_tap_reaches_the_top_most_shown_object_under_the_pointer()
    {
        var calls = new CallLog();
        var world = TestWorld.With(("a", s =>
        {
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            TestWorld.Panel(canvas, "below", Vector2.Zero, new Vector2(400, 400)).AddComponent(new Probe { Calls = calls, Tag = "below" });
            TestWorld.Panel(canvas, "above", Vector2.Zero, new Vector2(100, 100)).AddComponent(new Probe { Calls = calls, Tag = "above" });
        }
        ));
        world.Host.Frame();
        calls.Calls.Clear();

        // Both panels share a centre, so aiming at the lower one must hit the later-made, upper
        // one until that is hidden.
        Assert.Equal("above", world.Host.Tap("Canvas/below")!.Name);
        world.Scene.Find("above")!.Hide();
        world.Host.Frame();
        Assert.Equal("below", world.Host.Tap("Canvas/below")!.Name);

        // The Probes also log their frame calls, so the list is narrowed to taps before comparing.
        Assert.Equal(["above.tap", "below.tap"], calls.Calls.Where(c => c.EndsWith(".tap", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_canvas_lies_above_the_world_and_the_overlay_above_both()
    {
        var world = TestWorld.With(("a", s =>
        {
            s.Camera = new Camera2D(Vector2.Zero, 10);
            var bowl = s.Add("bowl");
            bowl.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2) });
            bowl.AddComponent<TapArea>().Size = new Vector2(2, 2);
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            // Placed from x = 250 to 350, the square stays clear of the bowl at the centre, so
            // each can be tapped without the other in the way.
            TestWorld.Panel(canvas, "square", new Vector2(300, 0), new Vector2(100, 100));
        }
        ));

        Assert.Equal("bowl", world.Host.Tap("bowl")!.Name);
        Assert.Equal("square", world.Host.Tap("Canvas/square")!.Name);

        var overlay = new SceneObject("ad", world.Runtime.Overlay.Root);
        overlay.AddComponent<TapArea>().Size = new Vector2(1280, 720);
        Assert.Equal("ad", world.Host.Tap("Canvas/square")!.Name);
        Assert.Equal("ad", world.Host.Tap("bowl")!.Name);

        // Overlay objects are laid out in canvas pixels, with or without a canvas marker.
        var skip = TestWorld.Panel(overlay, "btn_skip", new Vector2(300, -200), new Vector2(120, 60));
        // In a 1280 by 720 window x is 640 + 300 = 940, and y is 360 + 200 = 560, because the
        // canvas y of -200 points down.
        Assert.Equal(new Vector2(940, 560), world.Runtime.ScreenCenterOf(skip));
        Assert.Equal("btn_skip", world.Host.Tap(skip)!.Name);
    }

    [Fact]
    public void A_button_calls_its_handler_only_while_interactable_and_a_drag_off_it_is_no_tap()
    {
        var world = TestWorld.Empty();
        var canvas = world.Scene.Find("Canvas")!;
        var counter = canvas.AddComponent<TapCounter>();
        var obj = TestWorld.Panel(canvas, "btn", new Vector2(-200, 0), new Vector2(100, 60), button: false);
        var button = obj.AddComponent<Button>();
        button.Bind(counter, static c => c.Count++);
        world.Host.Frame();

        world.Host.Tap("Canvas/btn");
        button.interactable = false;
        world.Host.Tap("Canvas/btn");
        button.interactable = true;
        var center = world.Runtime.ScreenCenterOf(obj);
        world.Runtime.Input.PointerDown(center);
        // The release lands 300 pixels to the right of the centre, well past the button's half
        // width of 50, so press and release don't hit the same object and no tap is counted.
        world.Runtime.Input.PointerUp(center + new Vector2(300, 0));
        world.Host.Frame();

        Assert.Equal(1, counter.Count);
    }

    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1280, 1000, 640, 500)] // bars above and below
    [InlineData(2000, 720, 1000, 360)] // bars at the sides
    public void The_canvas_centre_maps_to_the_window_centre_whatever_the_window(float w, float h, float x, float y)
    {
        var viewport = new Viewport(new Vector2(w, h), new Vector2(1280, 720));

        Assert.Equal(new Vector2(x, y), viewport.CanvasToScreen(Vector2.Zero));
        // The second check goes there and back. In the 2560 by 1440 window the scale is 2, so
        // (100, -50) becomes (1480, 820) on screen before returning.
        Assert.Equal(new Vector2(100, -50), viewport.ScreenToCanvas(viewport.CanvasToScreen(new Vector2(100, -50))));
    }

    [Fact]
    public void Taps_follow_the_letterboxed_layout_of_a_resized_window()
    {
        var world = TestWorld.Empty();
        TestWorld.Panel(world.Scene.Find("Canvas")!, "corner", new Vector2(600, 320), new Vector2(60, 60));
        // The scale is the smaller of 1000 / 1280 and 1000 / 720, which is 0.78125, so the panel's
        // centre falls at (968.75, 250). No frame is run first, so the new size must take effect
        // at once.
        world.Runtime.WindowSize = new Vector2(1000, 1000);

        var center = world.Runtime.ScreenCenterOf(world.Scene.FindPath("Canvas/corner")!);

        Assert.Equal(new Vector2(500 + 600 * 1000f / 1280, 500 - 320 * 1000f / 1280), center);
        Assert.Equal("corner", world.Runtime.HitTest(center)?.Name);
    }
}
