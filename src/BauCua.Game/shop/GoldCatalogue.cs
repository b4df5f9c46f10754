namespace BauCua.Game;

/// <summary>The gold each pack adds; not a multiple of the digits in its id.</summary>
public static class GoldCatalogue
{
    public static readonly IReadOnlyList<(string ProductId, int Gold)> Packs =
    [
        ("gold5k", 5_000_000),
        ("gold10k", 15_000_000),
        ("gold20k", 30_000_000),
        ("gold50k", 100_000_000),
        ("gold100k", 200_000_000),
    ];

    /// <summary>The gold for a product id, by exact comparison; 0 for anything else.</summary>
    public static int GoldFor(string productId)
    {
        foreach (var (id, gold) in Packs)
        {
            if (string.Equals(id, productId, StringComparison.Ordinal))
                return gold;
        }
        return 0;
    }
}
