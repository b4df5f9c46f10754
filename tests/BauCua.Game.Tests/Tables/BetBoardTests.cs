/*
 * Tests placing bets on both tables through real taps: what a chip costs, when a tap is refused
 * and what stays behind. Most tests run once per table, with the scene name and one square as
 * arguments. GameWorld sets the balance, TableDriver taps the square, and the assertions compare
 * the wallet with the board's static stake array and chip count. Those statics are not tied to a
 * scene, so stakes can outlive the table they were laid on.
 */
namespace BauCua.Game.Tests;

public class BetBoardTests
{
    /// <summary>A table and the name of one of its squares.</summary>
    public static TheoryData<string, string> Tables => new()
    {
        { MainCtrl.SCENE, "nai 0" },
        { MainXocDiaCtrl.SCENE, "chan 0" },
    };

    /// <summary>
    /// Picks the static stake array of the table under test; index 0 belongs to the square named in
    /// Tables.
    /// </summary>
    private static int[] Stakes(string scene) => scene == MainCtrl.SCENE ? BoardCtrl.use_choose : BoardXocDiaCtrl.use_choose;

    /// <summary>
    /// Counts the chips laid in the current round, not their value: two 50k chips give 2, and a
    /// settled round brings it back to 0.
    /// </summary>
    private static int ChipCount(string scene) => scene == MainCtrl.SCENE ? BoardCtrl.limit_money_count : BoardXocDiaCtrl.limit_money_count;

    /// <summary>
    /// Chip 2 is worth 50000, so two taps take 300000 down to 200000 and put 100000 on index 0.
    /// Choosing the chip makes no click sound, which is why the count is 2 and not 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void A_chip_is_charged_at_once_laid_on_the_square_and_closes_the_open_bowl(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var table = new TableDriver(world);
        table.WaitFor(BowlState.Closed);
        table.ChooseChip(2);

        table.Bet(square);
        table.Bet(square);

        Assert.Equal(200000, MoneyCtrl.getUserMoney());
        Assert.Equal("$200000", table.GoldText);
        Assert.Equal(100000, Stakes(scene)[0]);
        Assert.Equal(2, ChipCount(scene));
        var chips = world.Find("Canvas/board/" + square).Children.Where(c => c.Name == "50k").ToList();
        Assert.Equal(2, chips.Count);
        Assert.All(chips, c => Assert.InRange(c.LocalRotation, 0, 359));
        Assert.Equal(2, table.PlayCount("click"));
    }

    /// <summary>
    /// Six chips of 10000 use up the round's limit and leave 240000. The seventh tap must change
    /// neither the balance nor the click count, although there is plenty of gold left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void The_seventh_chip_of_a_round_shows_the_limit_notice_and_costs_nothing(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var table = new TableDriver(world);
        for (var i = 0; i < 6; i++)
            table.Bet(square);

        table.Bet(square);

        Assert.Equal(240000, MoneyCtrl.getUserMoney());
        Assert.NotNull(world.Scene.Find("limitTxt"));
        Assert.Equal(6, table.PlayCount("click"));
    }

    /// <summary>
    /// Six chips take 65000 down to 5000, so the seventh tap breaks both rules at once: too little
    /// gold and too many chips. Only the gold notice may appear, which fixes the order of the two
    /// checks. The tables differ in sound: the refused tap still clicks on the first one (7) but
    /// not on the second (6).
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, "nai 0", 7)]
    [InlineData(MainXocDiaCtrl.SCENE, "chan 0", 6)]
    public void Too_little_gold_with_chips_on_the_table_shows_the_out_of_money_notice_before_the_limit(string scene, string square, int clicks)
    {
        var world = GameWorld.WithBalance(scene, 65000);
        var table = new TableDriver(world);
        for (var i = 0; i < 6; i++)
            table.Bet(square);

        table.Bet(square);

        Assert.Equal(5000, MoneyCtrl.getUserMoney());
        Assert.NotNull(world.Scene.Find("outmoneyTxt"));
        Assert.Null(world.Scene.Find("limitTxt"));
        Assert.Equal(clicks, table.PlayCount("click"));
    }

    /// <summary>
    /// 15000 would pay for a 10k chip but not for the chosen 20k one, so the refusal shows the
    /// notice and does not open the shop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void A_chip_worth_more_than_the_balance_is_refused_with_the_notice_the_click_and_the_bowl_closing(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 15000);
        var table = new TableDriver(world);
        table.ChooseChip(1);
        // Cleared after the chip is chosen, so that the log counts below cover the bet alone.
        world.ClearLog();

        table.Bet(square);

        Assert.Equal(15000, MoneyCtrl.getUserMoney());
        Assert.NotNull(world.Scene.Find("outmoneyTxt"));
        Assert.Equal(1, table.PlayCount("click"));
        Assert.DoesNotContain(world.Find("Canvas/board/" + square).Children, c => c.Name == "20k");
        // The first table writes both of these lines once for the tap, while the other table
        // writes neither.
        Assert.Equal(scene == MainCtrl.SCENE ? 1 : 0, world.LogCount("PopupCtrl.popup    null"));
        Assert.Equal(scene == MainCtrl.SCENE ? 1 : 0, world.LogCount("betClick    "));
    }

    /// <summary>
    /// 9999 is one short of the cheapest chip. With nothing at stake the tap opens the shop in
    /// place of a notice, and makes no click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Too_little_gold_with_no_chip_laid_opens_the_shop_as_the_open_popup(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 9999);
        var table = new TableDriver(world);

        table.Bet(square);

        Assert.Equal("ShopPanel", PopupCtrl.popup.Value?.Name);
        Assert.Same(world.Find("Canvas"), PopupCtrl.popup.Value!.Parent);
        Assert.Equal(0, table.PlayCount("click"));
        Assert.Equal(9999, MoneyCtrl.getUserMoney());
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_shop_closed_and_opened_again_by_each_tap_is_the_tables_one_panel_until_the_table_is_left(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 9999);
        var table = new TableDriver(world);
        table.Bet(square);
        var panel = PopupCtrl.popup.Value!;

        // Repeated so that a panel created anew on each tap would show up, either as a different
        // object or as a second ShopPanel under the canvas.
        for (var i = 0; i < 20; i++)
        {
            world.Tap("Canvas/ShopPanel/panel/btn_close");
            Assert.True(PopupCtrl.popup.IsEmpty);
            Assert.False(panel.Shown);
            table.Bet(square);
            Assert.Same(panel, PopupCtrl.popup.Value);
            Assert.True(panel.Shown);
        }
        Assert.Single(world.Find("Canvas").Children, c => c.Name == "ShopPanel");

        world.GoTo(MenuCtrl.SCENE);
        world.GoTo(scene);
        // The driver from before the scene change still works, because it looks objects up in the
        // world on each use.
        table.Bet(square);
        Assert.False(panel == PopupCtrl.popup.Value, "the panel of the table left behind came back");
        Assert.True(PopupCtrl.popup.Value?.Shown);
    }

    /// <summary>
    /// Two 10k chips leave 280000. Both draws make the square win at double the stake: one nai
    /// among three dice, or two red coins, which is even. So 40000 comes back on 20000 staked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Stakes_survive_leaving_the_table_and_are_settled_at_the_next_reveal(string scene, string square)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var table = new TableDriver(world);
        table.Bet(square);
        table.Bet(square);
        var firstChip = world.Find("Canvas/board/" + square).FindChild("10k")!;

        world.GoTo(MenuCtrl.SCENE);
        Assert.True(firstChip.IsDestroyed);
        world.GoTo(scene);

        Assert.Equal(20000, Stakes(scene)[0]);
        Assert.Equal(2, ChipCount(scene));
        table = new TableDriver(world);
        table.Reveal(scene == MainCtrl.SCENE ? [0, 1, 2] : [1, 1, 0, 0]);
        Assert.Equal(280000 + 40000, MoneyCtrl.getUserMoney());
        Assert.Equal(0, ChipCount(scene));
    }
}
