/*
 * Drives the tables, the menu and their popups by key presses alone and reads the outcome from the
 * stakes, the wallet, the bowl and the focus. On a table a digit lays the chosen chip, the arrows
 * change the chip, and Space or Enter works the bowl once it is closed or open. A popup takes the
 * keys for itself until it is closed. The stakes and the chosen chip are static fields of the
 * game's controllers, so they are read without going through the world.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class KeyboardTests
{
    /// <summary>
    /// The position in this array is also the index of the stake that the key adds to, so Digit1
    /// goes with stake 0.
    /// </summary>
    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    /// <summary>
    /// Squares are listed in the order of the keys. The number ending each name is its index in the
    /// stakes array.
    /// </summary>
    public static TheoryData<string, string[]> Tables => new()
    {
        { MainCtrl.SCENE, ["nai 0", "bau 1", "ga 2", "ca 3", "cua 4", "tom 5"] },
        { MainXocDiaCtrl.SCENE, ["chan 0", "le 1", "trang4 2", "do4 3", "do1 4", "do3 5"] },
    };

    /// <summary>
    /// The two boards keep their stakes in separate static arrays, so the scene decides which one
    /// to read.
    /// </summary>
    private static int[] Stakes(string scene) => scene == MainCtrl.SCENE ? BoardCtrl.use_choose : BoardXocDiaCtrl.use_choose;

    [Theory]
    [MemberData(nameof(Tables))]
    public void Keys_1_to_6_lay_the_chosen_chip_on_the_squares_row_by_row(string scene, string[] squares)
    {
        var world = GameWorld.WithBalance(scene, 1000000);

        for (var i = 0; i < Digits.Length; i++)
        {
            world.Host.PressKey(Digits[i]);
            Assert.Equal(10000, Stakes(scene)[i]);
            Assert.Single(world.Find("Canvas/board/" + squares[i]).Children, c => c.Name == "10k");
        }
        // Six chips of 10,000, the one chosen at the start, take 60,000 from the 1,000,000.
        Assert.Equal(940000, MoneyCtrl.getUserMoney());
        Assert.Equal("$940000", world.GoldText);
    }

    /// <summary>
    /// The row has six chips, 0 to 5. Left from chip 0 stays there, and seven presses of Right stop
    /// at 5 and do not wrap round.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right, Key.Right }, 2)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left }, 1)]
    [InlineData(new[] { Key.Left }, 0)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right }, 5)]
    public void The_arrows_choose_the_chip_beside_the_chosen_one_and_stop_at_the_ends_of_the_row(Key[] presses, int chosen)
    {
        var world = GameWorld.WithBalance(MainXocDiaCtrl.SCENE, 3000000);

        foreach (var key in presses)
            world.Host.PressKey(key);
        // Laying a chip shows that the choice reaches the bet: chip 2, for example, must put
        // 50,000 on the first square.
        world.Host.PressKey(Key.Digit1);

        Assert.Equal(chosen, MoneyCtrl.current_money_choose);
        Assert.Same(world.Find("Canvas/chips/btn_" + chosen), MoneyCtrl.curr_money_btn.Value);
        Assert.Equal(new[] { 10000, 20000, 50000, 100000, 200000, 500000 }[chosen], BoardXocDiaCtrl.use_choose[0]);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_whole_round_is_played_from_the_keyboard(Key bowlKey)
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);

        world.Host.PressKey(Key.Right);
        world.Host.PressKey(Key.Digit1);
        table.WaitFor(BowlState.Closed);
        // The faces are set while the bowl is closed, before the key that opens it. Two of the
        // three match square 0, where the 20,000 chip lies: 300,000 - 20,000 leaves 280,000, and
        // the stake back with twice its worth makes 340,000.
        world.Runtime.Random.Preset(0, 0, 3);
        world.Host.PressKey(bowlKey);
        Assert.Equal(BowlState.Opening, table.BowlState);
        table.WaitFor(BowlState.Open);

        Assert.Equal(340000, MoneyCtrl.getUserMoney());
        world.Host.PressKey(bowlKey);
        Assert.Equal(BowlState.Closing, table.BowlState);
    }

    [Fact]
    public void Under_a_popup_the_keys_reach_only_its_buttons_and_Tab_then_Enter_closes_it()
    {
        var world = GameWorld.WithBalance(MainCtrl.SCENE, 300000);
        var table = new TableDriver(world);
        // The bowl must be closed first, or Space would have nothing to open and its silence under
        // the popup would prove nothing.
        table.WaitFor(BowlState.Closed);

        world.Host.PressKey(Key.S);
        var popup = Assert.IsType<SceneObject>(PopupCtrl.popup.Value);
        Assert.Equal("Popup_NoMoney", popup.Name);
        world.Host.PressKey(Key.Digit1);
        world.Host.PressKey(Key.Right);
        world.Host.PressKey(Key.Space);
        // Digit 1, Right and Space would lay a chip, change the chip and open the bowl; none of
        // these may happen behind the popup.
        Assert.Equal(0, BoardCtrl.use_choose[0]);
        Assert.Equal(0, MoneyCtrl.current_money_choose);
        Assert.Equal(BowlState.Closed, table.BowlState);

        world.Host.PressKey(Key.Tab);
        Assert.Equal("btn_close", world.Runtime.Focus.Focused?.Name);
        world.Host.PressKey(Key.Enter);
        Assert.True(popup.IsDestroyed);

        world.Frame();
        world.Host.PressKey(Key.Digit1);
        Assert.Equal(10000, BoardCtrl.use_choose[0]);
    }

    [Fact]
    public void In_the_menu_S_opens_the_shop_and_Tab_walks_the_buttons_of_the_menu()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 300000);

        // The menu has nine buttons in the ring, so the tenth Tab comes back to the first.
        var ringed = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            world.Host.PressKey(Key.Tab);
            ringed.Add(world.Runtime.Focus.Focused!.Name);
        }
        world.Host.PressKey(Key.S);

        Assert.Equal(["btn_login", "btn_music", "btn_sound", "btn_moregame", "btn_baucua", "btn_xocdia", "btn_friends", "btn_shop", "btn_rating", "btn_login"], ringed);
        Assert.Same(world.Find("Canvas/ShopPanel"), PopupCtrl.popup.Value);
        Assert.True(PopupCtrl.popup.Value!.Shown);
        // Opening the shop drops the focus, so the ring does not stay on a button that the panel
        // now covers.
        Assert.Null(world.Runtime.Focus.Focused);
    }

    [Theory]
    [InlineData(MenuCtrl.SCENE)]
    [InlineData(MainCtrl.SCENE)]
    [InlineData(MainXocDiaCtrl.SCENE)]
    public void F1_shows_the_list_of_keys_over_any_screen_and_hides_it_again(string scene)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var help = world.Runtime.FindPath("keys/keyHelp")!;
        Assert.False(help.Shown);

        world.Host.PressKey(Key.F1);
        Assert.True(help.Shown);
        // The texts are taken from the drawn frame, which shows that the list really reaches the
        // screen and is not merely marked as shown.
        var texts = world.Host.Draw().Items.ToArray().Where(i => i.Kind == DrawKind.Text).Select(i => i.Label!.Text).ToList();
        Assert.Contains("Phím tắt", texts);
        Assert.Contains("chạm vào bát", texts);

        world.Host.PressKey(Key.F1);
        Assert.False(help.Shown);
    }
}
