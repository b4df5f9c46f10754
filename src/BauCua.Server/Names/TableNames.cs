namespace BauCua.Server;

/// <summary>The names a player who joins a table may not sit under: any that reads as the banker's mark.</summary>
internal static class TableNames
{
    /// <summary>What the game writes beside the banker's name; a guest called so would pass for the banker.</summary>
    public const string Banker = "Nhà cái";

    private static readonly Lazy<string> BankerKey = new(() => Spaceless(NameKey.Of(Banker)));

    /// <summary>True when the name shows "Nhà cái" in any look-alike letters, case or spacing, alone or within it.</summary>
    public static bool PassesForBanker(string name) => Spaceless(NameKey.Of(name)).Contains(BankerKey.Value, StringComparison.Ordinal);

    private static string Spaceless(string key) => string.Concat(key.Where(c => !char.IsWhiteSpace(c)));
}
