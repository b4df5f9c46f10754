using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The wallet (process-wide state: balance, winnings total, win count, chip values and the chosen
/// chip) and, as a component, one chip button of a table's chip row.
/// </summary>
public sealed class MoneyCtrl : Component
{
    public const int INIT_MONEY = 300000;
    public const int AD_MONEY = 150000;
    public const int AD_MONEY2 = 500000;
    public const int WIN_SHOW_RATING = 5;

    private static readonly int[] MONEY_ARRAY = [10000, 20000, 50000, 100000, 200000, 500000];

    private static int user_money;

    /// <summary>Net winnings reported to the leaderboard; -1 until read from the game backend.</summary>
    public static int top_money;

    public static int win_count;

    public static int current_money_choose;

    public static Ref<SceneObject> curr_money_btn;

    /// <summary>How far the chosen chip button sits below the row.</summary>
    public int move = 60;

    static MoneyCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        user_money = 0;
        top_money = -1;
        win_count = 0;
        current_money_choose = 0;
        curr_money_btn = Ref<SceneObject>.Empty;
    }

    public static int ChipCount => MONEY_ARRAY.Length;

    public static int getUserMoney() => user_money;

    public static int getMoney() => ChipValue(current_money_choose);

    /// <summary>The value of chip <paramref name="index"/>, 0 to <see cref="ChipCount"/> − 1.</summary>
    public static int ChipValue(int index) => MONEY_ARRAY[index];

    /// <summary>
    /// The one way gold enters or leaves the wallet. A debit larger than the balance is refused;
    /// anything accepted is saved at once. A positive <paramref name="topAmount"/> counts a win.
    /// </summary>
    public static bool updateMoney(int amount, int topAmount)
    {
        if (amount < 0 && user_money < -(long)amount)
            return false;

        var prefs = Platform.Current.Prefs;
        user_money = SaturatingMath.Add(user_money, amount);
        // Logged once saved, so that a run killed at any moment tells which balance the next must
        // load; a balance the preferences refused is never logged as one.
        if (prefs.SetInt(BackendFacebookLogin.USER_MONEY, user_money))
            Platform.Current.Log.Info("balance now  " + user_money);
        else
            Platform.Current.Log.Error("balance " + user_money + " is not saved: the preferences refused it; it lasts for this run only");

        var ready = BackendFacebookLogin.isReady();
        Platform.Current.Log.Info("updateMoney  topAmount   " + topAmount + "  isReady " + (ready ? "True" : "False") + " MoneyCtrl.top_money " + top_money);
        if (topAmount <= 0)
            return true;

        if (ready && top_money >= 0)
        {
            top_money = SaturatingMath.Add(top_money, topAmount);
            BackendFacebookLogin.instance.Value?.UpdatePlayerStatistics(BackendFacebookLogin.TOP_MONEY, top_money);
        }

        win_count = SaturatingMath.Add(win_count, 1);
        prefs.SetInt(BackendFacebookLogin.WIN_COUNT, win_count);
        return true;
    }

    /// <summary>Reads the balance (a negative one as 0) and win count, refilling once a balance that has run down to 0.</summary>
    public static void loadLocalInfo()
    {
        var prefs = Platform.Current.Prefs;
        var log = Platform.Current.Log;
        var loginDate = prefs.GetInt(BackendFacebookLogin.LOGIN_DATE, 0);
        user_money = prefs.GetInt(BackendFacebookLogin.USER_MONEY, INIT_MONEY);
        if (user_money < 0)
        {
            // No bet can be laid on a negative balance and the refill looks for exactly 0, so
            // such a balance would leave the player stuck with no gold for ever.
            log.Warning("load local: the saved balance " + user_money + " is below 0; reading it as 0");
            user_money = 0;
        }
        win_count = prefs.GetInt(BackendFacebookLogin.WIN_COUNT, 0);
        if (loginDate == 0 && user_money == 0)
        {
            user_money = INIT_MONEY;
            // Saved at once, so that quitting, or the Xóc Đĩa table reloading the wallet, before
            // the first bet cannot take the refill away again.
            prefs.SetInt(BackendFacebookLogin.USER_MONEY, user_money);
            log.Info("first login local  " + user_money);
            prefs.SetInt(BackendFacebookLogin.LOGIN_DATE, 1);
        }
        log.Info("load local  " + user_money);
    }

    // ------------------------------------------------------------ chip button

    public override void OnStart()
    {
        if (!curr_money_btn.IsEmpty)
            return;
        var chosen = Scene.Find("btn_" + current_money_choose);
        curr_money_btn = chosen;
        chosen?.MoveDown(move);
    }

    public void moneyClick()
    {
        curr_money_btn.Value?.MoveUp(move);
        curr_money_btn = Object;
        Object.MoveDown(move);
        current_money_choose = int.Parse(Object.Name.Split('_')[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
