using BauCua.Engine;

namespace BauCua.Game;

/// <summary>How one sprite is painted: its path, its pixel size and the painting itself.</summary>
internal sealed record SpriteRecipe(string Path, int Width, int Height, Action<PixelCanvas> Paint)
{
    public Sprite Make()
    {
        var canvas = new PixelCanvas(Width, Height);
        Paint(canvas);
        return canvas.ToSprite(Path);
    }
}

/// <summary>
/// Every sprite of the game, painted in code. Sprites are drawn at about twice their size on
/// screen so the host's filtering keeps them crisp.
/// </summary>
public static class ArtBook
{
    internal static IReadOnlyList<SpriteRecipe> Recipes { get; } = BuildRecipes();

    public static IEnumerable<string> Paths => Recipes.Select(recipe => recipe.Path);

    public static void RegisterAll(ResourceLibrary resources)
    {
        foreach (var recipe in Recipes)
            resources.RegisterSprite(recipe.Path, recipe.Make);
    }

    private static List<SpriteRecipe> BuildRecipes()
    {
        var recipes = new List<SpriteRecipe>();
        foreach (var animal in AnimalPictures.All)
        {
            recipes.Add(new($"Board/{animal.Key}Cube", 160, 160, c => DiceArt.PaintDie(c, animal)));
            recipes.Add(new($"Board/square_{animal.Key}", 256, 256, c => DiceArt.PaintSquare(c, animal)));
        }
        return recipes;
    }
}
