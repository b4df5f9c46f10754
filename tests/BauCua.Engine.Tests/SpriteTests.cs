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
            made++;
            return [.. Enumerable.Range(0, 16).Select(i => (byte)(i * 15))];
        });

        sprite.MakeOnce();
        var first = sprite.Pixels;
        Assert.Same(first, sprite.Pixels);
        Assert.True(sprite.LetGoOfPixels());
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

        Assert.False(sprite.LetGoOfPixels());
        Assert.Same(rgba, sprite.Pixels);
    }

    [Fact]
    public void Pixels_of_the_wrong_size_are_refused_at_every_read_and_a_right_making_after_them_is_kept()
    {
        byte[][] makings = [new byte[3], new byte[4]];
        var made = 0;
        var sprite = new Sprite("dot", 1, 1, () => makings[made++]);

        Assert.Contains("needs 4 bytes, got 3", Assert.Throws<InvalidOperationException>(() => sprite.Pixels).Message, StringComparison.Ordinal);
        Assert.Same(makings[1], sprite.Pixels);
        Assert.Same(makings[1], sprite.Pixels);
    }
}
