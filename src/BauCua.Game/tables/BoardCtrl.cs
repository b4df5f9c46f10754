/*
 * Routes the shared betting square's debits and bowl closing to MainCtrl.
 */
namespace BauCua.Game;

/// <summary>A square of the Bầu Cua board.</summary>
public sealed class BoardCtrl : BetBoard<BoardCtrl>
{
    /// <summary>
    /// A tap with chips laid and 9999 or less left also starts closing an open bowl.
    /// </summary>
    private static readonly BoardRules BauCuaRules = new(LogsEveryTap: true, LowBalanceClosesBowl: true, LogsRefusedDebit: true);

    protected override BoardRules Rules => BauCuaRules;

    protected override bool TableUpdateMoney(int amount, int topamount) => MainCtrl.updateMoney(amount, topamount);

    protected override void TableStartGame() => MainCtrl.startGame();
}
