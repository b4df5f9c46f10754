/*
 * Routes the shared betting square's debits and bowl closing to MainXocDiaCtrl.
 */
namespace BauCua.Game;

/// <summary>A square of the Xóc Đĩa board.</summary>
public sealed class BoardXocDiaCtrl : BetBoard<BoardXocDiaCtrl>
{
    /// <summary>
    /// With chips laid and 9999 or less left, a tap only shows the notice; a refused debit still
    /// closes the bowl.
    /// </summary>
    private static readonly BoardRules XocDiaRules = new(LogsEveryTap: false, LowBalanceClosesBowl: false, LogsRefusedDebit: false);

    protected override BoardRules Rules => XocDiaRules;

    protected override bool TableUpdateMoney(int amount, int topamount) => MainXocDiaCtrl.updateMoney(amount, topamount);

    protected override void TableStartGame() => MainXocDiaCtrl.startGame();
}
