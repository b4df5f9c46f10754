/*
 * Checks which chip is lowered and what the next bet costs, since both must follow the same
 * choice. The choice is static in MoneyCtrl, so it passes from one table to the other.
 */
namespace BauCua.Game.Tests;

public class ChipSelectorTests
{
    /// <summary>
    /// The resting height shared by the row; the chosen chip sits 60 below it.
    /// </summary>
    private static readonly float RowY = TableLayout.Chip(0).Y;

    [Fact]
    public void The_first_table_lowers_chip_zero_and_a_square_lays_a_ten_thousand_chip()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);

        Assert.Equal(RowY - 60, ChipY(world, 0), 3);
        Assert.Equal(RowY, ChipY(world, 1), 3);

        new TableDriver(world).Bet("nai 0");
        Assert.Equal(290000, MoneyCtrl.getUserMoney());
    }

    /// <summary>
    /// The new table must lower chip 3 from the start and charge its 100000, leaving 200000.
    /// </summary>
    [Fact]
    public void The_choice_carries_over_to_the_other_table_through_the_menu()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        new TableDriver(world).ChooseChip(3);
        world.GoTo(MenuCtrl.SCENE);
        world.GoTo(MainXocDiaCtrl.SCENE);

        Assert.Equal(RowY - 60, ChipY(world, 3), 3);
        Assert.Equal(RowY, ChipY(world, 0), 3);
        new TableDriver(world).Bet("chan 0");
        Assert.Equal(200000, MoneyCtrl.getUserMoney());
    }

    /// <summary>
    /// A second tap is no toggle: the chip is neither raised nor lowered by another 60.
    /// </summary>
    [Fact]
    public void Tapping_the_chosen_chip_again_keeps_it_lowered_and_chosen()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var driver = new TableDriver(world);
        driver.ChooseChip(2);
        driver.ChooseChip(2);

        Assert.Equal(2, MoneyCtrl.current_money_choose);
        Assert.Equal(RowY - 60, ChipY(world, 2), 3);
        Assert.Equal(RowY, ChipY(world, 0), 3);
    }

    private static float ChipY(GameWorld world, int index) => world.Find("Canvas/chips/btn_" + index).LocalPosition.Y;
}
