/*
 * Checks what a key press does: run a bound action, tap a bound target, or move and press the
 * focus ring. Board lays out four buttons on a canvas; a press that gets through shows up twice,
 * as a ".tap" line from the button's Probe and in the shared TapCounter. The tests then cover,
 * hide, disable or destroy things and compare both records, so a tap that reaches the object
 * without running the button's handler, or the reverse, is noticed.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class KeyTests
{
    /// <summary>A canvas with three buttons in a row above a fourth, each counting its presses.</summary>
    private static (TestWorld World, Dictionary<string, Button> Buttons, TapCounter Counter, CallLog Calls) Board()
    {
        var world = TestWorld.Empty();
        var canvas = world.Scene.Find("Canvas")!;
        var counter = canvas.AddComponent<TapCounter>();
        var calls = new CallLog();
        var buttons = new Dictionary<string, Button>();
        // Created out of reading order on purpose: the order on screen is left, middle, right,
        // low, so Tab cannot pass its test by following creation order.
        foreach (var (name, x, y) in new[] { ("low", -300f, -200f), ("right", 300f, 100f), ("left", -300f, 100f), ("middle", 0f, 100f) })
        {
            var obj = TestWorld.Panel(canvas, name, new Vector2(x, y), new Vector2(120, 60), button: false);
            obj.AddComponent(new Probe { Calls = calls, Tag = name });
            var button = obj.AddComponent<Button>();
            button.Bind(counter, static c => c.Count++);
            buttons[name] = button;
        }
        world.Host.Frame();
        return (world, buttons, counter, calls);
    }

    /// <summary>
    /// As large as the 1280 by 720 canvas area and added after the buttons, so it lies over all of
    /// them.
    /// </summary>
    private static SceneObject Cover(TestWorld world) =>
        TestWorld.Panel(world.Scene.Find("Canvas")!, "popup", Vector2.Zero, new Vector2(1280, 720));

    /// <summary>
    /// Probes log other events too, such as ".destroyed", so only the taps are kept.
    /// </summary>
    private static List<string> Taps(CallLog calls) => calls.Calls.Where(c => c.EndsWith(".tap", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_bound_key_taps_its_target_as_a_click_would_and_nothing_when_a_popup_covers_it_or_it_is_hidden_or_missing()
    {
        var (world, buttons, counter, calls) = Board();
        SceneObject? target = buttons["middle"].Object;
        // The target is a function asked at the time of the press, so the binding follows when the
        // variable is set to null below.
        world.Runtime.Keys.BindTap(Key.Digit1, () => target);

        world.Host.PressKey(Key.Digit1);
        Assert.Equal(["middle.tap"], Taps(calls));
        Assert.Equal(1, counter.Count);

        // Four presses that must do nothing follow: target covered, hidden, missing, and a key
        // with no binding. The popup is destroyed and a frame run before the target is hidden, so
        // each press has a single reason to fail.
        var popup = Cover(world);
        world.Host.PressKey(Key.Digit1);
        popup.Destroy();
        world.Host.Frame();
        target.Hide();
        world.Host.PressKey(Key.Digit1);
        target = null;
        world.Host.PressKey(Key.Digit1);
        world.Host.PressKey(Key.Digit2);

        Assert.Equal(1, counter.Count);
        Assert.Single(Taps(calls));
    }

    [Fact]
    public void The_latest_binding_of_a_shown_owner_wins_and_a_destroyed_owner_takes_its_bindings_along()
    {
        var (world, buttons, counter, calls) = Board();
        var canvas = world.Scene.Find("Canvas")!;
        var early = new SceneObject("early", canvas).AddComponent<Probe>();
        var late = new SceneObject("late", canvas).AddComponent<Probe>();
        var actions = new List<string>();
        world.Runtime.Keys.BindAction(Key.S, () => actions.Add("early"), early);
        world.Runtime.Keys.BindAction(Key.S, () => actions.Add("late"), late);

        world.Host.PressKey(Key.S);
        // Hiding the owner only suspends its binding, and S falls back to the earlier one.
        late.Object.Hide();
        world.Host.PressKey(Key.S);
        late.Object.Destroy();
        early.Object.Destroy();
        world.Host.Frame();
        // This binding has no owner. With both owners destroyed it is the only one left, hence the
        // count of 1, and the third press of S adds no action.
        world.Runtime.Keys.BindTap(Key.M, () => buttons["left"].Object);
        world.Host.PressKey(Key.S);
        world.Host.PressKey(Key.M);

        Assert.Equal(["late", "early"], actions);
        Assert.Equal(1, world.Runtime.Keys.Count);
        Assert.Equal(["left.tap"], Taps(calls));
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void Tab_rings_the_reachable_buttons_in_reading_order_and_Enter_presses_the_ringed_one()
    {
        var (world, buttons, counter, calls) = Board();
        // A button that is not interactable is left out of the ring's round, so three remain and
        // the fourth Tab wraps to the first.
        buttons["right"].interactable = false;
        var ringed = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            world.Host.PressKey(Key.Tab);
            ringed.Add(world.Runtime.Focus.Focused!.Name);
        }
        world.Host.PressKey(Key.Enter);

        Assert.Equal(["left", "middle", "low", "left"], ringed);
        Assert.Equal(["left.tap"], Taps(calls));
        Assert.Equal(1, counter.Count);
        var ring = world.Host.Draw().Items.ToArray().Single(i => i.Kind == DrawKind.Outline);
        var left = world.Runtime.ScreenCenterOf(buttons["left"].Object);
        Assert.Equal(left, ring.Center);
        // The ring shares the button's centre, so being larger both ways means it surrounds the
        // button on all sides.
        Assert.True(ring.Size.X > 120 && ring.Size.Y > 60, $"ring {ring.Size} does not surround the 120 by 60 button");
    }

    [Fact]
    public void A_popup_over_the_ringed_button_takes_the_ring_away_and_Tab_then_moves_among_the_popup_buttons()
    {
        var (world, buttons, counter, calls) = Board();
        // Enter now has two possible meanings: pressing the ringed button, or this binding when
        // nothing is ringed.
        world.Runtime.Keys.BindTap(Key.Enter, () => buttons["low"].Object);
        world.Host.PressKey(Key.Tab);
        // Read once the ring is up, so the growth checked later comes from what follows.
        var changes = world.Runtime.ChangeCount;

        var popup = Cover(world);
        var close = TestWorld.Panel(popup, "btn_close", new Vector2(200, 150), new Vector2(60, 60), button: false);
        close.AddComponent(new Probe { Calls = calls, Tag = "close" });
        // Adds 10 where the board's buttons add 1, so the total tells who was pressed: 10 is one
        // press of close and none of the others.
        close.AddComponent<Button>().Bind(counter, static c => c.Count += 10);
        world.Host.Frame();
        Assert.Null(world.Runtime.Focus.Focused);
        Assert.True(world.Runtime.ChangeCount > changes, "dropping the ring must redraw");
        Assert.DoesNotContain(world.Host.Draw().Items.ToArray(), i => i.Kind == DrawKind.Outline);

        // With no ring, Enter falls to its binding, whose target the popup covers.
        world.Host.PressKey(Key.Enter);
        world.Host.PressKey(Key.Tab);
        Assert.Equal("btn_close", world.Runtime.Focus.Focused!.Name);
        // With a single reachable button, Tab wraps round to the same one.
        world.Host.PressKey(Key.Tab);
        Assert.Equal("btn_close", world.Runtime.Focus.Focused!.Name);
        world.Host.PressKey(Key.Enter);

        Assert.Equal(["close.tap"], Taps(calls));
        Assert.Equal(10, counter.Count);
    }

    [Fact]
    public void Enter_in_the_frame_a_key_covered_the_ringed_button_presses_nothing()
    {
        var (world, _, counter, calls) = Board();
        world.Runtime.Keys.BindAction(Key.S, () => Cover(world));
        world.Host.PressKey(Key.Tab);

        // Both keys are put in before the one frame runs. S is handled first and opens the popup,
        // so Enter must notice that the ringed button is covered by then and not rely on the ring
        // set in an earlier frame.
        world.Runtime.Input.KeyPressed(Key.S);
        world.Runtime.Input.KeyPressed(Key.Enter);
        world.Host.Frame();

        Assert.Empty(Taps(calls));
        Assert.Equal(0, counter.Count);
        Assert.Null(world.Runtime.Focus.Focused);
    }
}
