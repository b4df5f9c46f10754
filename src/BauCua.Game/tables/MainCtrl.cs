/*
 * Supplies the Bầu Cua specifics to DiceTable: pieces, face pictures, stakes, draw, payout and
 * history shape. DrawPieces fills dice_rs, and both Settle and WriteHistoryEntry read it, so a
 * round must be drawn before it is settled or recorded.
 */
namespace BauCua.Game;

/// <summary>The Bầu Cua table: three picture dice, paid per matching die.</summary>
public sealed class MainCtrl : DiceTable<MainCtrl>
{
    public const string SCENE = "main";

    /// <summary>Three dice of six faces, nai to tôm.</summary>
    public const int DICE = 3;
    public const int FACES = 6;

    private static readonly string[] DicePaths = ["dices/dice1", "dices/dice2", "dices/dice3"];

    private static readonly string[] FacePaths =
        ["Board/naiCube", "Board/bauCube", "Board/gaCube", "Board/caCube", "Board/cuaCube", "Board/tomCube"];

    protected override int GameId => PopupCtrl.GAME_BAUCUA;

    protected override bool ReloadsWalletAtStart => false;

    protected override string[] PiecePaths => DicePaths;

    protected override string[] FaceSpritePaths => FacePaths;

    protected override int[] Stakes => BoardCtrl.use_choose;

    protected override void ClearChips() => BoardCtrl.removeAllMoneys();

    protected override void DrawPieces()
    {
        FaceDraw.Draw(Runtime.Random, dice_rs, FACES);
        for (var i = 0; i < Pieces.Length; i++)
            ShowFace(Pieces[i], dice_rs[i]);
    }

    /// <summary>
    /// The faces index the stakes directly, so there must be a stake for each face. With 10000 on
    /// face 2 and dice 2, 2, 5, net is 20000 and the total returned is 30000.
    /// </summary>
    protected override Payout Settle(ReadOnlySpan<int> stakes) => BauCuaPayout.Settle(stakes, dice_rs);

    private static readonly HistoryShape History = new("history-baucua", ValuesPerRound: DICE, ValueCount: FACES);

    protected override HistoryShape HistoryShape => History;

    /// <summary>
    /// CopyTo throws if values is shorter than dice_rs.
    /// </summary>
    protected override void WriteHistoryEntry(Span<int> values) => dice_rs.CopyTo(values);
}
