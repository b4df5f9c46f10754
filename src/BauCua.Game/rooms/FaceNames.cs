namespace BauCua.Game;

/// <summary>The faces of a round by their names, as a player reads them: nai to tôm for the dice, đỏ and trắng for the coins.</summary>
public static class FaceNames
{
    private static readonly string[] Animals = ["nai", "bầu", "gà", "cá", "cua", "tôm"];

    private static readonly string[] Coins = ["trắng", "đỏ"];

    public static string Of(TableGame? game, IEnumerable<int> faces)
    {
        var names = game == TableGame.XocDia ? Coins : Animals;
        return string.Join(", ", faces.Select(f => f >= 0 && f < names.Length ? names[f] : "?"));
    }
}
