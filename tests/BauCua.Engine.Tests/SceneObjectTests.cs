/*
 * Tests the scene tree: lookup by name and path, placement relative to a parent, cloning of
 * templates, and the library that loads sprites and templates. The lookup and clone tests run in a
 * TestWorld, while the placement and resource tests need no world and build their objects
 * directly. Positions that went through a rotation are compared by AssertClose, and Holder gives
 * the clone test a component with references to follow.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class SceneObjectTests
{
    [Fact]
    public void Objects_are_found_by_name_in_the_scene_and_by_path_below_an_object()
    {
        // With opens the first scene it is given, so the tree built here is the one the lookups
        // below search.
        var world = TestWorld.With(("a", s =>
        {
            var dices = s.Add("dices");
            new SceneObject("dice1", dices);
            new SceneObject("dice2", dices);
        }
        ));

        Assert.Equal("dice2", world.Scene.Find("dice2")?.Name);
        Assert.Same(world.Scene.Find("dice1"), world.Scene.Find("dices")!.Find("dice1"));
        Assert.Same(world.Scene.Find("dice1"), world.Scene.FindPath("dices/dice1"));
        // The path starts below the scene's root, so it can be handed back to FindPath as it is.
        Assert.Equal("dices/dice1", world.Scene.Find("dice1")!.Path);
        // A path gives null whether its last step or its first one is missing.
        Assert.Null(world.Scene.FindPath("dices/dice9"));
        Assert.Null(world.Scene.FindPath("nothing/dice1"));
    }

    [Fact]
    public void World_placement_follows_the_parent_and_moves_follow_the_own_axes()
    {
        // A quarter turn takes the child's offset (1, 0) to (0, 1), which added to the parent's
        // (10, 0) gives (10, 1).
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = 90 };
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(1, 0, 0) };

        AssertClose(new Vector3(10, 1, 0), child.Position);
        AssertClose(new Vector3(0, 1, 0), child.Right);

        // The child's own left is now (0, -1), so two units take y from 1 to -1; its own up is
        // (-1, 0), so one unit takes x from 10 to 9.
        child.MoveLeft(2);
        AssertClose(new Vector3(10, -1, 0), child.Position);
        child.MoveUp(1);
        AssertClose(new Vector3(9, -1, 0), child.Position);
        child.MoveForward(3);
        Assert.Equal(3, child.Position.Z, 4);

        // Setting the world position works back to a local one: the offset (-10, 0) from the
        // parent, turned back by 90 degrees, is (0, 10).
        child.Position = new Vector3(0, 0, 0);
        AssertClose(new Vector3(0, 10, 0), child.LocalPosition);
    }

    [Fact]
    public void A_clone_copies_the_tree_and_its_components_and_points_inner_references_at_the_copies()
    {
        var prototype = new SceneObject("popup") { LocalPosition = new Vector3(5, 6, 0) };
        var star = new SceneObject("star_1", prototype);
        var holder = prototype.AddComponent(new Holder { Inner = star, Outside = null });
        holder.Both.Add(star);
        // The handler is static and gets its target as an argument, so it captures nothing of the
        // prototype and can serve a copy once the target is replaced.
        star.AddComponent<Button>().Bind(holder, static h => h.Taps++);
        var hiddenChild = new SceneObject("hidden", prototype);
        hiddenChild.Hide();
        var template = new Template("Rating/Prefabs/RatingPanel", prototype);
        var world = TestWorld.Empty();
        var canvas = world.Scene.Find("Canvas")!;
        var outside = world.Scene.Add("outside");
        // Set after the template was made, yet expected in the copy: cloning reads the prototype
        // as it is at that moment.
        holder.Outside = outside;
        holder.Both.Add(outside);

        var copy = world.Runtime.Clone(template, canvas);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.Same(canvas, copy.Parent);
        Assert.Equal(new Vector3(5, 6, 0), copy.LocalPosition);
        Assert.NotSame(holder, copyHolder);
        Assert.Same(copy.Find("star_1"), copyHolder.Inner);
        Assert.Same(outside, copyHolder.Outside);
        // The list is copied item by item: the star inside the tree becomes the copy's star, the
        // object outside stays the same one. The prototype's own list must keep its own star.
        Assert.Equal([copy.Find("star_1")!, outside], copyHolder.Both);
        Assert.Same(star, holder.Both[0]);
        Assert.Same(copyHolder, copy.Find("star_1")!.GetComponent<Button>()!.Target);
        Assert.False(copy.Find("hidden")!.ShownSelf);
        // Cloning must leave the prototype outside any scene, ready to be cloned again.
        Assert.Null(prototype.Scene);

        // Given a position instead of a parent, the clone goes under the scene's root, and the
        // position replaces the prototype's (5, 6, 0).
        var placed = world.Runtime.Clone(template, new Vector3(1, 2, 3));
        Assert.Same(world.Scene.Root, placed.Parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.Position);
    }

    [Fact]
    public void Resources_load_lazily_once_and_a_wrong_kind_or_empty_path_gives_none()
    {
        var library = new ResourceLibrary();
        var made = 0;
        library.RegisterSprite("Board/naiCube", () =>
        {
            made++;
            return new Sprite("nai", 1, 1, [1, 2, 3, 4]);
        });
        library.RegisterTemplate("Prefabs/10k", () => new SceneObject("10k"));

        // Registering must not run the factory; the two loads that follow share one sprite and so
        // raise the count to 1.
        Assert.Equal(0, made);
        Assert.Same(library.Load<Sprite>("Board/naiCube"), library.Load<Sprite>("Board/naiCube"));
        Assert.Equal(1, made);
        // The path exists but holds the other kind, which gives null just as an unknown path does.
        Assert.Null(library.Load<Template>("Board/naiCube"));
        Assert.Null(library.Load<Sprite>("Prefabs/10k"));
        Assert.Null(library.Load<Template>("Prefabs/none"));
        Assert.Equal("10k", library.Load<Template>("Prefabs/10k")!.Prototype.Name);
    }

    /// <summary>
    /// Turning by 90 degrees in floating point leaves tiny remainders, so exact equality would
    /// fail.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds references both as single fields and in a list, so that cloning has to deal with each
    /// form.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Inner;
        public SceneObject? Outside;
        public List<SceneObject> Both = [];
        public int Taps;
    }
}
