using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Gold from ads and the shop goes to the table played last, which refreshes its label if it is open.</summary>
internal static class RewardRouting
{
    public static void Credit(int money, int top)
    {
        if (PopupCtrl.game == PopupCtrl.GAME_BAUCUA)
            MainCtrl.updateMoney(money, top);
        else
            MainXocDiaCtrl.updateMoney(money, top);
    }

    public static void CreditAndLog(int money, int top)
    {
        Platform.Current.Log.Info("updateMoney   : " + PopupCtrl.game);
        Credit(money, top);
    }
}
