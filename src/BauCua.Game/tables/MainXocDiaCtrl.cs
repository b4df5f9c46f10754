using System.Numerics;

namespace BauCua.Game;

/// <summary>The Xóc Đĩa table: four two-faced coins, paid by how many show face 1.</summary>
public sealed class MainXocDiaCtrl : DiceTable<MainXocDiaCtrl>
{
    public const string SCENE = "mainXocDia";

    /// <summary>Four coins of two faces, white (0) and red (1).</summary>
    public const int COINS = 4;
    public const int FACES = 2;

    private static readonly string[] CoinPaths = ["dices/dice_1", "dices/dice_2", "dices/dice_3", "dices/dice_4"];

    private static readonly string[] FacePaths = ["Board/dice_1", "Board/dice_2"];

    private Vector3[] restPositions = [];

    protected override int GameId => PopupCtrl.GAME_XOCDIA;

    protected override bool ReloadsWalletAtStart => true;

    protected override string[] PiecePaths => CoinPaths;

    protected override string[] FaceSpritePaths => FacePaths;

    protected override int[] Stakes => BoardXocDiaCtrl.use_choose;

    protected override void ClearChips() => BoardXocDiaCtrl.removeAllMoneys();

    protected override void PiecesFound() =>
        restPositions = Array.ConvertAll(Pieces, coin => coin?.Position ?? Vector3.Zero);

    protected override void DrawPieces()
    {
        FaceDraw.Draw(Runtime.Random, dice_rs, FACES);
        for (var i = 0; i < Pieces.Length; i++)
            ShowFace(Pieces[i], dice_rs[i]);
        // The coins land a little apart each round, always measured from where they rest.
        for (var i = 0; i < Pieces.Length; i++)
        {
            var a = Runtime.Random.Range(0, 30);
            var b = Runtime.Random.Range(0, 30);
            if (Pieces[i] is { } coin)
                coin.Position = restPositions[i] + new Vector3(a / 100f, b / 100f, 0);
        }
    }

    protected override Payout Settle(ReadOnlySpan<int> stakes) => XocDiaPayout.Settle(stakes, RedCount());

    private static readonly HistoryShape History = new("history-xocdia", ValuesPerRound: 1, ValueCount: COINS + 1);

    protected override HistoryShape HistoryShape => History;

    protected override void WriteHistoryEntry(Span<int> values) => values[0] = RedCount();

    /// <summary>The number of coins showing face 1, the red one, which the squares are paid by.</summary>
    private int RedCount()
    {
        var n = 0;
        foreach (var face in dice_rs)
            n += face;
        return n;
    }
}
