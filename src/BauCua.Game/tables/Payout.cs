namespace BauCua.Game;

/// <summary>What a settled round returns to the balance (stakes included) and its net winnings.</summary>
public readonly record struct Payout(int TotalReturned, int NetWinnings);

/// <summary>Bầu Cua: a square is paid its stake once for each die that shows its picture.</summary>
public static class BauCuaPayout
{
    public static Payout Settle(ReadOnlySpan<int> stakes, ReadOnlySpan<int> faces)
    {
        var net = 0;
        foreach (var face in faces)
            net = SaturatingMath.Add(net, stakes[face]);
        var total = net;
        for (var face = 0; face < stakes.Length; face++)
        {
            if (faces.Contains(face))
                total = SaturatingMath.Add(total, stakes[face]);
        }
        return new Payout(total, net);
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

    public static Payout Settle(ReadOnlySpan<int> stakes, int n) => n switch
    {
        0 => Pays(stakes, (Even, 1), (AllFaceZero, 10)),
        1 => Pays(stakes, (Odd, 1), (OneFaceOne, 3)),
        2 => Pays(stakes, (Even, 1)),
        3 => Pays(stakes, (Odd, 1), (ThreeFaceOne, 3)),
        4 => Pays(stakes, (Even, 1), (AllFaceOne, 10)),
        _ => new Payout(0, 0),
    };

    /// <summary>Each winning square returns its stake plus <c>odds</c> times it.</summary>
    private static Payout Pays(ReadOnlySpan<int> stakes, (int Square, int Odds) first, (int Square, int Odds)? second = null)
    {
        var net = SaturatingMath.Multiply(first.Odds, stakes[first.Square]);
        var total = SaturatingMath.Multiply(first.Odds + 1, stakes[first.Square]);
        if (second is { } s)
        {
            net = SaturatingMath.Add(net, SaturatingMath.Multiply(s.Odds, stakes[s.Square]));
            total = SaturatingMath.Add(total, SaturatingMath.Multiply(s.Odds + 1, stakes[s.Square]));
        }
        return new Payout(total, net);
    }
}
