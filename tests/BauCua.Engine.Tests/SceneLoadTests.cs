/*
 * Covers switching scenes through Runtime.Scenes, both with Load and with LoadAsync. Neither call
 * changes the open scene by itself; the switch happens inside a later Host.Frame, which destroys
 * the old objects and builds the new scene from its registered builder. TestWorld.With opens the
 * first scene it is given, so the order of the pairs decides where each test begins.
 */
namespace BauCua.Engine.Tests;

public class SceneLoadTests
{
    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame_and_starts_every_component_of_the_new_scene()
    {
        var calls = new CallLog();
        var world = TestWorld.With(
            ("menu", s => s.Add("menu").AddComponent(new Probe { Calls = calls, Tag = "menu" })),
            ("table", s => s.Add("table").AddComponent(new Probe { Calls = calls, Tag = "table" })));
        world.Host.Frame();
        calls.Calls.Clear();

        var load = world.Runtime.Scenes.LoadAsync("table");
        Assert.False(load.IsDone);
        Assert.Equal("menu", world.Scene.Name);

        world.Host.Frame(0.001f);

        Assert.True(load.IsDone);
        Assert.False(load.Failed);
        Assert.Equal("table", world.Scene.Name);
        // The whole switch fits in one frame: the old scene is torn down before the new one is
        // enabled, and the new components are started and updated in that same frame. There is no
        // menu.frame, as the old scene gets no further update.
        Assert.Equal(["menu.destroyed", "table.enabled", "table.start", "table.frame"], calls.Calls);
    }

    [Fact]
    public void A_load_at_once_replaces_the_scene_at_the_end_of_the_frame()
    {
        var world = TestWorld.With(("table", s => s.Add("table")), ("menu", s => s.Add("menu")));
        world.Runtime.Scenes.Load("menu");
        Assert.Equal("table", world.Scene.Name);
        world.Host.Frame();
        Assert.Equal("menu", world.Scene.Name);
    }

    [Fact]
    public void Going_back_to_a_scene_builds_it_anew()
    {
        var world = TestWorld.With(("menu", s => s.Add("Canvas")), ("table", s => s.Add("Canvas")));
        var first = world.Scene.Find("Canvas");

        world.Runtime.Scenes.Load("table");
        world.Host.Frame();
        world.Runtime.Scenes.Load("menu");
        world.Host.Frame();

        // The old reference is kept to show that returning runs the builder again: the name
        // matches, but the object is new and the first one remains destroyed.
        Assert.NotSame(first, world.Scene.Find("Canvas"));
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void A_task_waiting_on_a_scene_load_ends_with_the_scene_it_ran_in()
    {
        var world = TestWorld.With(("menu", s => s.Add("menu").AddComponent<Probe>()), ("table", s => s.Add("table")));
        var owner = world.Scene.Find("menu")!.GetComponent<Probe>()!;
        var afterLoad = false;

        var task = owner.RunTask(Switch());
        // The load finishes in the first frame and takes the task's owner with it. The second
        // frame gives a task that wrongly survived the chance to resume and set afterLoad.
        world.Host.Frames(2);

        Assert.Equal("table", world.Scene.Name);
        Assert.True(task.IsFinished);
        Assert.False(afterLoad);

        IEnumerator<Wait> Switch()
        {
            var load = world.Runtime.Scenes.LoadAsync("table");
            // Code placed after such a loop doesn't run when the load removes the owner's scene,
            // so work meant for after the switch belongs in the new scene.
            while (!load.IsDone)
                yield return Wait.NextFrame;
            afterLoad = true;
        }
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_open_scene_stays()
    {
        var world = TestWorld.With(("menu", s => s.Add("menu")));

        var load = world.Runtime.Scenes.LoadAsync("nowhere");
        world.Host.Frame();

        Assert.True(load.IsDone);
        // A failed load also reports IsDone, so a loop waiting on IsDone ends, and the caller has
        // to look at Failed to tell the outcomes apart.
        Assert.True(load.Failed);
        Assert.Equal("menu", world.Scene.Name);
        Assert.Contains("Scene 'nowhere' is not registered; staying in 'menu'", world.Host.Log.Lines);
    }
}
