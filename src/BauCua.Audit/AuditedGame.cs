using BauCua.Contracts;
using BauCua.Game;

namespace BauCua.Audit;

/// <summary>One of the two games as the audit plays it: its pieces and faces, its squares, and what each square returns.</summary>
internal interface IAuditedGame
{
    string Name { get; }

    /// <summary>The squares by index, as the board lays them out.</summary>
    IReadOnlyList<string> Squares { get; }

    /// <summary>How many pieces a reveal draws, and how many faces each has.</summary>
    int Pieces { get; }

    int Faces { get; }

    /// <summary>Fills what a stake of <paramref name="stake"/> on each square brings back for the faces drawn.</summary>
    void Pay(ReadOnlySpan<int> faces, int stake, Span<int> returned);
}

/// <summary>Bầu Cua: three dice of six faces, paid by the table's own payout code.</summary>
internal readonly struct BauCuaGame : IAuditedGame
{
    private static readonly string[] SquareNames = ["nai", "bầu", "gà", "cá", "cua", "tôm"];

    public string Name => "Bầu Cua";

    public IReadOnlyList<string> Squares => SquareNames;

    public int Pieces => MainCtrl.DICE;

    public int Faces => MainCtrl.FACES;

    public void Pay(ReadOnlySpan<int> faces, int stake, Span<int> returned)
    {
        for (var square = 0; square < returned.Length; square++)
            returned[square] = BauCuaPayout.Square(square, stake, faces).TotalReturned;
    }
}

/// <summary>Xóc Đĩa: four coins of two faces, paid by the number showing the red face.</summary>
internal readonly struct XocDiaGame : IAuditedGame
{
    private static readonly string[] SquareNames = ["chẵn", "lẻ", "4 trắng", "4 đỏ", "1 đỏ", "3 đỏ"];

    public string Name => "Xóc Đĩa";

    public IReadOnlyList<string> Squares => SquareNames;

    public int Pieces => MainXocDiaCtrl.COINS;

    public int Faces => MainXocDiaCtrl.FACES;

    public void Pay(ReadOnlySpan<int> faces, int stake, Span<int> returned)
    {
        var red = 0;
        foreach (var face in faces)
            red += face;
        for (var square = 0; square < returned.Length; square++)
            returned[square] = XocDiaPayout.Square(square, stake, red).TotalReturned;
    }
}
