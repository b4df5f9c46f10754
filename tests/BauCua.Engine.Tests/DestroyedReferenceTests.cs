/*
 * Pins down how a Ref behaves once its target is gone: it reads as empty, though it still holds
 * the object. Destroy and a scene load are requests that the tests complete by running a frame, so
 * what a reference says before and after Host.Frame differs.
 */
namespace BauCua.Engine.Tests;

public class DestroyedReferenceTests
{
    [Fact]
    public void A_reference_reads_empty_once_its_object_is_destroyed_at_the_end_of_the_frame()
    {
        var world = TestWorld.Empty();
        var obj = world.Scene.Add("popup");
        Ref<SceneObject> slot = obj;

        obj.Destroy();
        // Until the frame ends the object still counts as present, so code running later in the
        // same frame can use it.
        Assert.Same(obj, slot.Value);

        world.Host.Frame();
        Assert.True(slot.IsEmpty);
        Assert.Null(slot.Value);
        // Raw skips the check that Value makes and still returns the destroyed object; comparison
        // goes by the current target, so the slot equals Empty.
        Assert.Same(obj, slot.Raw);
        Assert.True(slot == Ref<SceneObject>.Empty);
    }

    [Fact]
    public void References_into_a_closed_scene_read_empty_objects_components_and_children_alike()
    {
        var world = TestWorld.With(
            ("first", s =>
            {
                var canvas = s.Add("Canvas");
                canvas.AddComponent<Canvas>();
                new SceneObject("label", canvas).AddComponent<TextLabel>();
            }
        ),
            ("second", s => s.Add("Canvas")));
        // Both references are taken while the first scene is open, one to an object and one to a
        // component on its child.
        Ref<SceneObject> canvas = world.Scene.Find("Canvas");
        Ref<TextLabel> label = world.Scene.Find("label")!.GetComponent<TextLabel>();

        world.Runtime.Scenes.Load("second");
        world.Host.Frame();

        Assert.True(canvas.IsEmpty);
        Assert.True(label.IsEmpty);
        Assert.False(canvas.TryGet(out _));
        Assert.NotNull(world.Scene.Find("Canvas"));
        // The second scene has a Canvas too: a reference follows the object it was given, not its
        // name.
        Assert.NotSame(canvas.Raw, world.Scene.Find("Canvas"));
    }

    [Fact]
    public void An_empty_reference_and_a_live_one_compare_by_their_current_target()
    {
        var world = TestWorld.Empty();
        var a = world.Scene.Add("a");
        var b = world.Scene.Add("b");

        Assert.True((Ref<SceneObject>)a == a);
        Assert.False((Ref<SceneObject>)a == b);
        Assert.True(Ref<SceneObject>.Empty.IsEmpty);
        // A field never assigned therefore behaves as an empty reference.
        Assert.True(default(Ref<SceneObject>) == Ref<SceneObject>.Empty);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_whole_tree_and_their_components_hear_it()
    {
        var calls = new CallLog();
        var world = TestWorld.Empty();
        var parent = world.Scene.Add("parent");
        var child = new SceneObject("child", parent);
        child.AddComponent(new Probe { Calls = calls, Tag = "child" });
        Ref<SceneObject> childRef = child;

        // Only the parent is destroyed by hand; the child and its Probe must be reached through
        // the tree.
        parent.Destroy();
        world.Host.Frame();

        Assert.True(childRef.IsEmpty);
        Assert.Contains("child.destroyed", calls.Calls);
    }
}
