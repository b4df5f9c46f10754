/*
 * Tests the wallet in MoneyCtrl: how a saved balance is loaded, when an empty one is refilled, and
 * what updateMoney accepts. Starting a GameWorld loads the static wallet from the preferences, so
 * the tests seed those first and then compare wallet, preferences and log. The refill is given
 * once, and login_date records that it was used.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class WalletTests
{
    /// <summary>
    /// The starting balance is not the refill: login_date stays unset, so the refill is still
    /// available later.
    /// </summary>
    [Fact]
    public void A_first_start_has_the_starting_balance_and_writes_nothing_but_what_it_read()
    {
        var world = GameWorld.Start();

        Assert.Equal(300000, MoneyCtrl.getUserMoney());
        Assert.Equal(0, MoneyCtrl.win_count);
        Assert.False(world.Prefs.HasKey("login_date"));
        Assert.Contains("load local  300000", world.Log.Lines);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("first login local", StringComparison.Ordinal));
    }

    [Fact]
    public void A_balance_run_down_to_zero_is_refilled_once_and_the_refill_is_saved_at_once()
    {
        var world = GameWorld.Start(saved: p => p.SetInt("user_money", 0));

        Assert.Equal(300000, MoneyCtrl.getUserMoney());
        Assert.Equal(300000, world.Prefs.GetInt("user_money"));
        Assert.Equal(1, world.Prefs.GetInt("login_date"));
        // The refill comes before the load line, which therefore reports 300000 and not 0.
        Assert.Equal(["first login local  300000", "load local  300000"], world.Log.Lines.Where(l => l.Contains("local", StringComparison.Ordinal)));

        // Quitting before any bet keeps the refill: the next process reads it back, and never refills again.
        var prefs = world.Prefs;
        // Copying the integer preferences into a new world imitates a restart with the same saved
        // data.
        var next = GameWorld.Start(saved: p =>
        {
            foreach (var (key, value) in prefs.Ints)
                p.SetInt(key, value);
        });
        Assert.Equal(300000, MoneyCtrl.getUserMoney());
        Assert.Equal(0, next.LogCount("first login local  300000"));
    }

    [Fact]
    public void A_zero_balance_after_the_refill_was_used_stays_zero()
    {
        GameWorld.Start(saved: p =>
        {
            p.SetInt("user_money", 0);
            p.SetInt("login_date", 1);
        });

        Assert.Equal(0, MoneyCtrl.getUserMoney());
    }

    /// <summary>
    /// -500 counts as 0, and then the usual rule decides: 300000 if the refill is unused, 0 if it
    /// was used.
    /// </summary>
    [Theory]
    [InlineData(false, 300000)]
    [InlineData(true, 0)]
    public void A_negative_saved_balance_is_read_as_zero_with_a_warning_so_that_the_refill_rule_applies(bool refillUsed, int balance)
    {
        var world = GameWorld.Start(saved: p =>
        {
            p.SetInt("user_money", -500);
            if (refillUsed)
                p.SetInt("login_date", 1);
        });

        Assert.Equal(balance, MoneyCtrl.getUserMoney());
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("load local: the saved balance -500 is below 0; reading it as 0", warning.Line);
        Assert.Contains("load local  " + balance, world.Log.Lines);
        // The credit builds on the corrected balance; starting from -500 it would save 9500 in the
        // second case.
        Assert.True(MoneyCtrl.updateMoney(10000, 0));
        Assert.Equal(balance + 10000, world.Prefs.GetInt("user_money"));
    }

    /// <summary>
    /// A debit may take exactly the whole balance, but 9999 cannot pay 10000 and stays as it is,
    /// with nothing logged. A credit that would pass the largest int stops there and does not wrap
    /// to a negative number.
    /// </summary>
    [Theory]
    [InlineData(10000, -10000, true, 0)]
    [InlineData(9999, -10000, false, 9999)]
    [InlineData(0, 500000, true, 500000)]
    [InlineData(0, 0, true, 0)]
    [InlineData(int.MaxValue - 5, 500000, true, int.MaxValue)]
    public void Debits_larger_than_the_balance_are_refused_and_credits_never_are(int balance, int amount, bool accepted, int after)
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, balance);
        world.ClearLog();

        Assert.Equal(accepted, MoneyCtrl.updateMoney(amount, 0));

        Assert.Equal(after, MoneyCtrl.getUserMoney());
        Assert.Equal(after, world.Prefs.GetInt("user_money"));
        Assert.Equal(accepted ? ["balance now  " + after, "updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1"] : [], world.Log.Lines);
    }

    /// <summary>
    /// The second argument is the amount won. With 0 the money is added, but win_count stays at 2.
    /// </summary>
    [Fact]
    public void A_reward_credits_without_counting_a_win()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 1000, winCount: 2);
        world.ClearLog();

        MoneyCtrl.updateMoney(500000, 0);

        Assert.Equal(2, MoneyCtrl.win_count);
        Assert.Equal(-1, MoneyCtrl.top_money);
        Assert.Equal(["balance now  501000", "updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1"], world.Log.Lines);
    }

    /// <summary>
    /// An amount won above zero raises win_count from 3 to 4 and saves it along with the balance.
    /// top_money stays at -1 while isReady is False.
    /// </summary>
    [Fact]
    public void A_winning_settlement_counts_and_saves_a_win_but_sends_nothing_before_a_backend_login()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 100000, winCount: 3);
        world.ClearLog();

        MoneyCtrl.updateMoney(40000, 20000);

        Assert.Equal(140000, world.Prefs.GetInt("user_money"));
        Assert.Equal(4, MoneyCtrl.win_count);
        Assert.Equal(4, world.Prefs.GetInt("win_count"));
        Assert.Equal(-1, MoneyCtrl.top_money);
        Assert.Equal(["balance now  140000", "updateMoney  topAmount   20000  isReady False MoneyCtrl.top_money -1"], world.Log.Lines);
    }

    /// <summary>
    /// Adding one to the largest int would wrap to a negative count, so the counter has to stay
    /// where it is.
    /// </summary>
    [Fact]
    public void The_win_count_stops_at_the_limit_instead_of_wrapping()
    {
        GameWorld.WithBalance(MenuCtrl.SCENE, 0, winCount: int.MaxValue);

        MoneyCtrl.updateMoney(10, 10);

        Assert.Equal(int.MaxValue, MoneyCtrl.win_count);
    }
}
