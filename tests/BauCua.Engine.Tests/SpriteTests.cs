/*
 * Tests the memory life of sprites: when their pixels are made, dropped and made again, and when
 * the runtime reports that a sprite is no longer shown. The first class works on single sprites
 * and counts calls to their pixel factory. The second runs scenes and watches ShownBy, the number
 * of images holding a sprite, together with the list handed out by TakeUnshownSprites. A sprite
 * enters that list when its count falls to zero.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

/// <summary>A sprite that can make its pixels lets go of them and makes them again, the same; one given its array keeps it.</summary>
public sealed class SpriteTests
{
    [Fact]
    public void A_sprite_that_let_go_of_its_pixels_makes_them_again_the_same_and_painting_ahead_does_not()
    {
        var made = 0;
        var sprite = new Sprite("stripes", 2, 2, () =>
        {
            // Counting the calls separates a remake from a cached read; the 16 bytes are 2 * 2
            // pixels of 4 bytes each, and the largest, 15 * 15 = 225, still fits in a byte.
            made++;
            return [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 15))];
        });

        sprite.MakeOnce();
        var first = sprite.Pixels;
        Assert.Same(first, sprite.Pixels);
        Assert.True(sprite.LetGoOfPixels());
        // MakeOnce does nothing after the first making, even though the pixels are gone; only a
        // read of Pixels brings them back.
        sprite.MakeOnce();
        Assert.Equal(1, made);

        var again = sprite.Pixels;

        Assert.Equal(2, made);
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_sprite_given_its_array_keeps_it()
    {
        byte[] rgba = [1, 2, 3, 4];
        var sprite = new Sprite("dot", 1, 1, rgba);

        // Without a factory the array could not be made again, so the sprite refuses to drop it
        // and returns false.
        Assert.False(sprite.LetGoOfPixels());
        Assert.Same(rgba, sprite.Pixels);
    }

    [Fact]
    public void Pixels_of_the_wrong_size_are_refused_at_every_read_and_a_right_making_after_them_is_kept()
    {
        // One pixel needs 4 bytes, so the first making is refused and not kept, and the next read
        // calls the factory again. The third read must come from the kept array, as a third making
        // would index past the end of this list.
        byte[][] makings = [new byte[3], new byte[4]];
        var made = 0;
        var sprite = new Sprite("dot", 1, 1, () => makings[made++]);

        Assert.Contains("needs 4 bytes, got 3", Assert.Throws<InvalidOperationException>(() => sprite.Pixels).Message, StringComparison.Ordinal);
        Assert.Same(makings[1], sprite.Pixels);
        Assert.Same(makings[1], sprite.Pixels);
    }
}

/// <summary>The runtime lists a sprite made at run time once nothing holds it, so the host can let go of its texture.</summary>
public sealed class UnshownSpriteTests
{
    private static Sprite Picture(string name) => new(name, 1, 1, new byte[4]);

    private static List<Sprite> Unshown(TestWorld world)
    {
        var taken = new List<Sprite>();
        world.Runtime.TakeUnshownSprites(taken);
        return taken;
    }

    [Fact]
    public void A_sprite_is_listed_when_the_last_object_showing_it_or_a_clone_of_it_is_destroyed_and_not_while_one_still_does()
    {
        var avatar = Picture("avatar");
        var world = TestWorld.Empty();
        var canvas = world.Scene.Find("Canvas")!;
        var first = TestWorld.Panel(canvas, "first", default, Vector2.One);
        first.GetComponent<Image>()!.Sprite = avatar;
        var copy = world.Runtime.Clone(first, canvas);
        var hidden = TestWorld.Panel(canvas, "hidden", default, Vector2.One);
        hidden.GetComponent<Image>()!.Sprite = avatar;
        hidden.Hide();
        world.Host.Frame();
        // The count includes the clone's image and the one on a hidden object: being hidden
        // doesn't release a sprite.
        Assert.Equal(3, avatar.ShownBy);

        first.Destroy();
        copy.Destroy();
        world.Host.Frame();
        Assert.Empty(Unshown(world));

        // Clearing the last holder lists the sprite at once, without a frame. Taking the list also
        // empties it, so the second call finds nothing.
        hidden.GetComponent<Image>()!.Sprite = null;
        Assert.Equal([avatar], Unshown(world));
        Assert.Empty(Unshown(world));
    }

    [Fact]
    public void Unloading_a_scene_lists_what_only_it_showed_a_sprite_shown_again_meanwhile_is_left_out_and_resources_never_are()
    {
        Sprite shownAgain = Picture("again"), once = Picture("once");
        var world = TestWorld.With(("first", First), ("second", s => s.Add("Canvas").AddComponent(new Image { Sprite = shownAgain })));
        var frame = world.Runtime.Resources.Load<Sprite>("UI/frame")!;

        world.Runtime.Scenes.Load("second");
        world.Host.Frame();

        // The old scene's images let go of three sprites, but only one is reported: "again" is
        // held by the new scene, and the frame came from the resource library, which keeps it off
        // the list even with a count of 0.
        Assert.Equal([once], Unshown(world));
        Assert.Equal(1, shownAgain.ShownBy);
        Assert.True(frame.IsResource);
        Assert.Equal(0, frame.ShownBy);

        void First(Scene s)
        {
            // The sprite has to be registered before the loop below loads it, and building the
            // first scene is also what makes it available to the test body.
            s.Runtime.Resources.RegisterSprite("UI/frame", () => Picture("frame"));
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            foreach (var sprite in new[] { shownAgain, once, s.Runtime.Resources.Load<Sprite>("UI/frame")! })
                canvas.AddComponent(new Image { Sprite = sprite });
        }
    }
}
