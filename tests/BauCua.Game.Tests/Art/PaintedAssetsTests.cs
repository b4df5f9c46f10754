using BauCua.Engine;

namespace BauCua.Game.Tests.Art;

public sealed class PaintedAssetsTests
{
    private static readonly ResourceLibrary Resources = Registered();

    private static ResourceLibrary Registered()
    {
        var resources = new ResourceLibrary();
        ArtBook.RegisterAll(resources);
        SoundBook.RegisterAll(resources);
        return resources;
    }

    [Fact]
    public void Every_sprite_is_painted_and_covers_part_of_its_box()
    {
        foreach (var path in ArtBook.Paths)
        {
            var sprite = Resources.Load<Sprite>(path);
            Assert.NotNull(sprite);
            var opaque = 0;
            for (var i = 3; i < sprite.Pixels.Length; i += 4)
                opaque += sprite.Pixels[i] > 200 ? 1 : 0;
            // Even the thin loading ring covers a twelfth of its box; an empty sheet means a broken painting.
            Assert.True(opaque > sprite.Width * sprite.Height / 12, $"{path} is mostly empty");
        }
    }

    [Fact]
    public void The_six_die_faces_are_told_apart_by_their_colours()
    {
        var faces = new[] { "nai", "bau", "ga", "ca", "cua", "tom" }
            .Select(key => (key, sprite: Resources.Load<Sprite>($"Board/{key}Cube")!))
            .ToList();
        foreach (var (key, sprite) in faces)
        {
            foreach (var (other, otherSprite) in faces.Where(f => f.key != key))
                Assert.True(Difference(sprite, otherSprite) > 0.04, $"{key} and {other} look alike");
        }
    }

    [Fact]
    public void A_painter_that_reuses_its_arrays_or_paints_in_bands_paints_every_sprite_as_a_fresh_canvas_does()
    {
        // Largest first, as the painters go: every later canvas, layer and mask gets a longer, used array.
        var reused = new PaintScratch();
        foreach (var recipe in ArtBook.Recipes.OrderByDescending(r => r.Width * r.Height))
        {
            var fresh = recipe.PaintIn(new PaintScratch());
            Assert.True(fresh.AsSpan().SequenceEqual(recipe.PaintIn(reused)), $"{recipe.Path} differs with reused arrays");
            // Three bands, whose edges cut through the middle of shapes.
            Assert.True(fresh.AsSpan().SequenceEqual(recipe.PaintInBands(3)), $"{recipe.Path} differs painted in bands");
        }
    }

    [Fact]
    public void Every_sound_is_short_and_audible()
    {
        foreach (var path in SoundBook.PathsFor(50f).Where(path => path != SoundBook.MusicPath))
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            // The longest, coins poured for the largest win, lasts about two seconds.
            Assert.InRange(clip.Seconds, 0.03f, 2.05f);
            Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) > short.MaxValue / 8, $"{path} is too quiet");
        }
    }

    /// <summary>Mean absolute difference of the colour channels, from 0 (same) to 1.</summary>
    private static double Difference(Sprite a, Sprite b)
    {
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (255.0 * a.Pixels.Length);
    }
}
