
/*
 * Exercises the order in which a scene object's components are enabled, started, updated and
 * destroyed, by running small scenes frame by frame. Most of the tests put a Probe on an object,
 * let it write tagged entries to a shared CallLog, and compare the whole log after each step. The
 * log grows across frames, so a test clears it where it wants only what comes next. The private
 * components below supply what a Probe can't: a lookup on start, a clone made during a frame, and
 * a thrown error.
 */
namespace BauCua.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_enabled_start_fixed_frame_then_destroyed()
    {
        var calls = new CallLog();
        var world = TestWorld.With(
            ("a", s => s.Add("thing").AddComponent(new Probe { Calls = calls })));

        // No frame has run yet: opening the scene is enough to enable its components, while start
        // waits for the first frame.
        Assert.Equal(["probe.enabled"], calls.Calls);

        world.Host.Frame(0.02f);
        Assert.Equal(["probe.enabled", "probe.start", "probe.fixed", "probe.frame"], calls.Calls);

        calls.Calls.Clear();
        world.Scene.Find("thing")!.Destroy();
        // A frame of 0.01 s is too short for another fixed step, so probe.fixed is absent here,
        // though the 0.02 s frame above logged one. The destroyed object still gets this frame's
        // update, because removal comes after it.
        world.Host.Frame(0.01f);
        Assert.Equal(["probe.frame", "probe.destroyed"], calls.Calls);

        calls.Calls.Clear();
        world.Host.Frame(0.02f);
        Assert.Empty(calls.Calls);
    }

    [Fact]
    public void Start_runs_once_and_only_after_the_whole_scene_exists()
    {
        string? sawSibling = null;
        var world = TestWorld.With(("a", s =>
        {
            // The lookup target is added after the component that looks for it, so a start that
            // ran during building would report "missing".
            s.Add("first").AddComponent(new Finder { Found = n => sawSibling = n });
            s.Add("second");
        }
        ));
        world.Host.Frames(3);
        Assert.Equal("second", sawSibling);
    }

    [Fact]
    public void A_hidden_object_neither_starts_nor_runs_until_shown_and_is_enabled_each_time_it_is_shown()
    {
        var calls = new CallLog();
        var world = TestWorld.With(("a", s =>
        {
            var panel = s.Add("panel");
            panel.AddComponent(new Probe { Calls = calls });
            // Hiding during the build comes after the Probe is added, and the log still stays
            // empty, so enabling must wait until the builder has returned.
            panel.Hide();
        }
        ));
        world.Host.Frames(2);
        Assert.Empty(calls.Calls);

        var panel = world.Scene.Find("panel")!;
        panel.Show();
        // These 1 ms frames keep fixed steps out of the log. The second showing adds probe.enabled
        // again but not probe.start, which a component gets once.
        world.Host.Frame(0.001f);
        panel.Hide();
        world.Host.Frame(0.001f);
        panel.Show();
        world.Host.Frame(0.001f);

        Assert.Equal(["probe.enabled", "probe.start", "probe.frame", "probe.enabled", "probe.frame"], calls.Calls);
    }

    [Fact]
    public void Showing_a_parent_enables_the_components_of_shown_children_only()
    {
        var calls = new CallLog();
        var world = TestWorld.With(("a", s =>
        {
            var parent = s.Add("parent");
            new SceneObject("shownChild", parent).AddComponent(new Probe { Calls = calls, Tag = "shown" });
            var hidden = new SceneObject("hiddenChild", parent);
            hidden.AddComponent(new Probe { Calls = calls, Tag = "hidden" });
            hidden.Hide();
            parent.Hide();
        }
        ));

        // The effect is immediate, with no frame run in between. The hidden child was hidden by
        // its own flag before its parent was, and showing the parent doesn't clear that flag, so
        // its Probe stays silent.
        world.Scene.Find("parent")!.Show();

        Assert.Equal(["shown.enabled"], calls.Calls);
        Assert.False(world.Scene.Find("hiddenChild")!.Shown);
        Assert.True(world.Scene.Find("shownChild")!.Shown);
    }

    [Fact]
    public void Components_of_a_clone_start_in_the_next_frame_and_a_destroy_waits_for_the_end_of_the_frame()
    {
        var calls = new CallLog();
        var prototype = new SceneObject("chip");
        prototype.AddComponent(new Probe { Calls = calls, Tag = "chip" });
        var template = new Template("Prefabs/chip", prototype);
        var world = TestWorld.With(("a", s => s.Add("spawner").AddComponent(new Spawner { Template = template })));

        // The Spawner clones inside this frame's update. The copy is enabled on the spot, but its
        // start and first update belong to the next frame.
        world.Host.Frame(0.001f);
        Assert.Equal(["chip.enabled"], calls.Calls);
        world.Host.Frame(0.001f);
        Assert.Equal(["chip.enabled", "chip.start", "chip.frame"], calls.Calls);

        var clone = world.Scene.Find("chip")!;
        // Between frames, Destroy only marks the object: IsDestroyPending turns true at once, and
        // IsDestroyed follows when the next frame ends.
        clone.Destroy();
        Assert.False(clone.IsDestroyed);
        Assert.True(clone.IsDestroyPending);
        world.Host.Frame(0.001f);
        Assert.True(clone.IsDestroyed);
        Assert.Null(world.Scene.Find("chip"));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_keep_running_when_errors_are_not_rethrown()
    {
        var calls = new CallLog();
        var host = new HeadlessHost(rethrowErrors: false);
        host.Runtime.Scenes.Register("a", s =>
        {
            // The throwing object is added first, so the Probe's two updates show that an error in
            // one component doesn't cut short the pass over the others.
            s.Add("bad").AddComponent<Thrower>();
            s.Add("good").AddComponent(new Probe { Calls = calls });
        });
        host.Runtime.Open("a");

        host.Frames(2, 0.001f);

        Assert.Contains(host.Log.Lines, l => l.StartsWith("OnFrame of bad (Thrower) failed", StringComparison.Ordinal));
        Assert.Equal(2, calls.Calls.Count(c => c == "probe.frame"));
    }

    private sealed class Finder : Component
    {
        public Action<string>? Found;

        public override void OnStart() => Found?.Invoke(Scene.Find("second")?.Name ?? "missing");
    }

    private sealed class Spawner : Component
    {
        public Template? Template;
        private bool done;

        public override void OnFrame()
        {
            if (done)
                return;
            // Without this flag each frame would make another clone, and the second frame's
            // expected log would gain an extra chip.enabled.
            done = true;
            Runtime.Clone(Template!, Scene.Root);
        }
    }

    private sealed class Thrower : Component
    {
        public override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
