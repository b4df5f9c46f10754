namespace BauCua.Contracts;

/// <summary>
/// One of the two games as the rules see it: how many pieces lie under the bowl, how many faces
/// each has, and how a round's stakes are paid from the faces that came up.
/// </summary>
public sealed class TableGame
{
    /// <summary>Three dice of six faces, 0 to 5 from nai to tôm; six squares in the same order.</summary>
    public static readonly TableGame BauCua = new("baucua", pieces: 3, facesPerPiece: 6);

    /// <summary>Four coins, white (0) or red (1); six squares: chẵn, lẻ, 4 trắng, 4 đỏ, 1 đỏ, 3 đỏ.</summary>
    public static readonly TableGame XocDia = new("xocdia", pieces: 4, facesPerPiece: 2);

    public const int Squares = 6;

    private TableGame(string name, int pieces, int facesPerPiece)
    {
        Name = name;
        Pieces = pieces;
        FacesPerPiece = facesPerPiece;
    }

    /// <summary>The game's name on the wire and in saved rounds.</summary>
    public string Name { get; }

    public int Pieces { get; }

    public int FacesPerPiece { get; }

    /// <summary>The game of that wire name, or null for any other text.</summary>
    public static TableGame? Named(string? name) =>
        name == BauCua.Name ? BauCua : name == XocDia.Name ? XocDia : null;

    /// <summary>What the stakes (one per square) bring back when <paramref name="faces"/> (one per piece) came up.</summary>
    public Payout Settle(ReadOnlySpan<int> stakes, ReadOnlySpan<int> faces) =>
        this == BauCua ? BauCuaPayout.Settle(stakes, faces) : XocDiaPayout.Settle(stakes, RedCount(faces));

    /// <summary>Every way the pieces can fall, each once: 216 for the dice, 16 for the coins.</summary>
    public int OutcomeCount
    {
        get
        {
            var count = 1;
            for (var i = 0; i < Pieces; i++)
                count *= FacesPerPiece;
            return count;
        }
    }

    /// <summary>Writes the faces of outcome number <paramref name="outcome"/> (0 to <see cref="OutcomeCount"/> − 1) into <paramref name="faces"/>.</summary>
    public void Outcome(int outcome, Span<int> faces)
    {
        for (var i = 0; i < Pieces; i++)
        {
            faces[i] = outcome % FacesPerPiece;
            outcome /= FacesPerPiece;
        }
    }

    public override string ToString() => Name;

    private static int RedCount(ReadOnlySpan<int> faces)
    {
        var n = 0;
        foreach (var face in faces)
            n += face;
        return n;
    }
}
