using System.Text;

namespace BauCua.Soak;

/// <summary>The step scripts the game plays (see the README's step language).</summary>
internal static class SoakScript
{
    /// <summary>
    /// The menu's panels, then a round at each table with its leaderboard, more-games panel and
    /// rewarded video. (The rating button is gone from the menu once the player has won more than
    /// five rounds, as the soak's player has.)
    /// </summary>
    private const string Cycle = """
        waitfor Canvas/btn_baucua
        wait 20
        tap Canvas/btn_moregame
        wait 30
        tap Canvas/MoreGame/panel/btn_close
        wait 5
        tap Canvas/btn_shop
        wait 30
        tap Canvas/ShopPanel/panel/btn_gold10k
        waitfor purchase/panel/btn_cancel
        wait 5
        tap purchase/panel/btn_cancel
        wait 5
        tap Canvas/ShopPanel/panel/btn_close
        wait 5
        tap Canvas/btn_event
        waitfor Canvas/eventPanel/panel/card
        wait 10
        tap Canvas/eventPanel/panel/card
        wait 40
        tap Canvas/eventPanel/panel/btn_back
        wait 5
        tap Canvas/btn_baucua
        waitfor interstitial/panel/btn_close
        wait 5
        tap interstitial/panel/btn_close
        wait 40
        tap Canvas/chips/btn_0
        tap Canvas/board/nai 0
        tap Canvas/board/cua 4
        tap Canvas/board/tom 5
        tap bowl
        wait 60
        tap Canvas/btn_top
        wait 90
        tap Canvas/topPanel/panel/btn_close
        wait 5
        tap Canvas/btn_moregame
        wait 30
        tap Canvas/MoreGame/panel/btn_close
        wait 5
        tap Canvas/btn_plus
        wait 5
        tap Canvas/Popup_NoMoney/panel/btn_watch
        waitfor video/panel/btn_skip
        wait 5
        tap video/panel/btn_skip
        wait 10
        back
        waitfor Canvas/btn_xocdia
        tap Canvas/btn_xocdia
        waitfor interstitial/panel/btn_close
        wait 5
        tap interstitial/panel/btn_close
        wait 40
        tap Canvas/chips/btn_0
        tap Canvas/board/chan 0
        tap Canvas/board/do4 3
        tap bowl
        wait 60
        tap Canvas/btn_top
        wait 90
        tap Canvas/topPanel/panel/btn_close
        wait 5
        back
        mark cycle
        """;

    /// <summary>The panels the issue counts, opened and closed as fast as they draw, and both tables.</summary>
    private const string Round = """
        waitfor Canvas/btn_baucua
        tap Canvas/btn_moregame
        wait 10
        tap Canvas/MoreGame/panel/btn_close
        tap Canvas/btn_baucua
        waitfor interstitial/panel/btn_close
        tap interstitial/panel/btn_close
        tap Canvas/btn_top
        wait 20
        tap Canvas/topPanel/panel/btn_close
        tap Canvas/btn_moregame
        wait 10
        tap Canvas/MoreGame/panel/btn_close
        tap Canvas/btn_back
        waitfor Canvas/btn_xocdia
        tap Canvas/btn_xocdia
        waitfor interstitial/panel/btn_close
        tap interstitial/panel/btn_close
        tap Canvas/btn_top
        wait 20
        tap Canvas/topPanel/panel/btn_close
        tap Canvas/btn_back
        """;

    /// <summary>Cycles enough for <paramref name="minutes"/> (one takes well over 8 s); the soak closes the game when the time is up.</summary>
    public static string Session(double minutes) => Repeat(Cycle, (int)Math.Ceiling(minutes * 60 / 8) + 5, i => "");

    public static string Openings(int rounds) => Repeat(Round, rounds, i => $"mark round-{i + 1}\n") + "wait 60\nmark done\nquit\n";

    private static string Repeat(string steps, int times, Func<int, string> after)
    {
        var script = new StringBuilder();
        for (var i = 0; i < times; i++)
            script.Append(steps).Append('\n').Append(after(i));
        return script.ToString();
    }
}
