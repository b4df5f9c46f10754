namespace BauCua.Audit;

/// <summary>
/// Every way the pieces of a game can fall, in order (Bầu Cua 6³ = 216, Xóc Đĩa 2⁴ = 16), each
/// paid once with the game's payout code. A round is then counted under the outcome it drew,
/// and what a run returned is the count of each outcome times what the payout code gives for
/// it: the same sums as paying every round, without paying the same outcome millions of times.
/// </summary>
internal sealed class Outcomes
{
    private readonly int faceCount;

    private Outcomes(IAuditedGame game, int[][] faces, int[][] returned)
    {
        faceCount = game.Faces;
        Faces = faces;
        Returned = returned;
    }

    public int Count => Faces.Length;

    /// <summary>The faces of each outcome, piece by piece.</summary>
    public int[][] Faces { get; }

    /// <summary>What the stake on each square returns in each outcome.</summary>
    public int[][] Returned { get; }

    public static Outcomes Of<TGame>(TGame game) where TGame : struct, IAuditedGame
    {
        var count = 1;
        for (var i = 0; i < game.Pieces; i++)
            count *= game.Faces;
        var faces = new int[count][];
        var returned = new int[count][];
        for (var index = 0; index < count; index++)
        {
            faces[index] = new int[game.Pieces];
            var rest = index;
            for (var piece = game.Pieces - 1; piece >= 0; piece--, rest /= game.Faces)
                faces[index][piece] = rest % game.Faces;
            returned[index] = new int[game.Squares.Count];
            game.Pay(faces[index], RoundPlayer.Stake, returned[index]);
        }
        return new Outcomes(game, faces, returned);
    }

    /// <summary>The outcome the faces make: the faces read as the digits of a number in base <c>Faces</c>.</summary>
    public static int IndexOf(ReadOnlySpan<int> faces, int faceCount)
    {
        var index = 0;
        foreach (var face in faces)
            index = index * faceCount + face;
        return index;
    }

    /// <summary>How many pieces showed each face, over rounds counted by outcome.</summary>
    public long[] FaceCounts(IReadOnlyList<long> rounds)
    {
        var counts = new long[faceCount];
        for (var index = 0; index < Count; index++)
        {
            foreach (var face in Faces[index])
                counts[face] += rounds[index];
        }
        return counts;
    }
}
