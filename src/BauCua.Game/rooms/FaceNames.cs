namespace BauCua.Game;

/// <summary>The faces of a round by their names, as a player reads them: nai to tôm for the dice, đỏ and trắng for the coins.</summary>
public static class FaceNames
{
    private static readonly string[] Animals = ["nai", "bầu", "gà", "cá", "cua", "tôm"];

    private static readonly string[] Coins = ["trắng", "đỏ"];

    /// <summary>The names of the game's faces, by face number.</summary>
    public static IReadOnlyList<string> For(TableGame? game) => game == TableGame.XocDia ? Coins : Animals;

    public static string Of(TableGame? game, IEnumerable<int> faces)
    {
        var names = For(game);
        return string.Join(", ", faces.Select(f => f >= 0 && f < names.Count ? names[f] : "?"));
    }
}
