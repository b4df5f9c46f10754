namespace BauCua.Contracts;

/// <summary>What a settled round returns to the balance (stakes included) and its net winnings.</summary>
public readonly record struct Payout(int TotalReturned, int NetWinnings)
{
    public Payout Plus(Payout other) =>
        new(SaturatingMath.Add(TotalReturned, other.TotalReturned), SaturatingMath.Add(NetWinnings, other.NetWinnings));

    /// <summary>A winning stake: it comes back with <paramref name="odds"/> times itself.</summary>
    public static Payout Win(int stake, int odds) =>
        new(SaturatingMath.Multiply(odds + 1, stake), SaturatingMath.Multiply(odds, stake));
}

/// <summary>Bầu Cua: a square is paid its stake once for each die that shows its picture.</summary>
public static class BauCuaPayout
{
    /// <summary>What the stake on one square brings back.</summary>
    public static Payout Square(int square, int stake, ReadOnlySpan<int> faces)
    {
        var matches = 0;
        foreach (var face in faces)
        {
            if (face == square)
                matches++;
        }
        return matches == 0 ? default : Payout.Win(stake, matches);
    }

    public static Payout Settle(ReadOnlySpan<int> stakes, ReadOnlySpan<int> faces)
    {
        var payout = default(Payout);
        for (var square = 0; square < stakes.Length; square++)
            payout = payout.Plus(Square(square, stakes[square], faces));
        return payout;
    }
}

/// <summary>Xóc Đĩa: squares are paid by n, the number of coins showing face 1.</summary>
public static class XocDiaPayout
{
    public const int Even = 0;
    public const int Odd = 1;
    public const int AllFaceZero = 2;
    public const int AllFaceOne = 3;
    public const int OneFaceOne = 4;
    public const int ThreeFaceOne = 5;

    /// <summary>What the stake on one square brings back when <paramref name="n"/> coins show face 1.</summary>
    public static Payout Square(int square, int stake, int n)
    {
        if (n is < 0 or > 4)
            return default;
        var odds = square switch
        {
            Even when n % 2 == 0 => 1,
            Odd when n % 2 == 1 => 1,
            AllFaceZero when n == 0 => 10,
            AllFaceOne when n == 4 => 10,
            OneFaceOne when n == 1 => 3,
            ThreeFaceOne when n == 3 => 3,
            _ => 0,
        };
        return odds == 0 ? default : Payout.Win(stake, odds);
    }

    public static Payout Settle(ReadOnlySpan<int> stakes, int n)
    {
        var payout = default(Payout);
        for (var square = 0; square < stakes.Length; square++)
            payout = payout.Plus(Square(square, stakes[square], n));
        return payout;
    }
}
