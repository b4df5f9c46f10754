/*
 * Uses one small sprite and an in-memory cache to show that making a sprite paints nothing, that
 * the first read of its pixels paints and stores it, and that a stored array is then used
 * directly.
 */
namespace BauCua.Game.Tests.Art;

/// <summary>Sprites read from the host's cache when it has them, and painted and handed to it when it has not.</summary>
public sealed class KeptPaintingsTests
{
    private static readonly SpriteRecipe Bead = ArtBook.Recipes.Single(r => r.Path == "History/bead_red");

    [Fact]
    public void A_kept_painting_is_used_as_it_is_and_a_missing_one_is_painted_and_kept()
    {
        var cache = new Kept();

        var painted = Bead.Make(() => cache);

        Assert.False(cache.Holds(Bead.Path));
        var pixels = painted.Pixels;
        Assert.True(cache.Holds(Bead.Path));
        Assert.Equal(pixels, cache.Read(Bead.Path, Bead.Width, Bead.Height));

        // An all-zero array differs from the real painting, so getting this very array back proves
        // the cache was used.
        var kept = new byte[Bead.Width * Bead.Height * 4];
        cache.Write(Bead.Path, Bead.Width, Bead.Height, kept);
        Assert.Same(kept, Bead.Make(() => cache).Pixels);
    }

    private sealed class Kept : IPaintingCache
    {
        private readonly Dictionary<string, byte[]> files = [];

        /// <summary>
        /// The colon ends the path, so a longer path that merely starts the same does not match;
        /// the size is ignored.
        /// </summary>
        public bool Holds(string path) => files.Keys.Any(key => key.StartsWith(path + ":", StringComparison.Ordinal));

        public byte[]? Read(string path, int width, int height) => files.GetValueOrDefault($"{path}:{width}x{height}");

        public void Write(string path, int width, int height, byte[] rgba) => files[$"{path}:{width}x{height}"] = rgba;
    }
}
