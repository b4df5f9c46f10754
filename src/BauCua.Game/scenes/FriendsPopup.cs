/*
 * Builds the friends' popup out of scene objects and gives its controller references to the parts
 * that change later. Build makes one FriendsPopupCtrl on the root, then two sibling nodes under
 * the panel: "choose", for opening or joining a table, and "opened", hidden at first, for the code
 * of an opened one. Nearby, Opened and Stepper fill in sections of that tree, with the buttons
 * bound to methods on the controller or on a stepper. MenuButton stands apart: it puts the entry
 * button on the menu's canvas with a FriendsButtonCtrl of its own.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The friends' table popup: the player's name across the top, "Mở bàn" on the left and "Vào bàn" on
/// the right, the message line under the title, "Bàn gần đây" at the foot; and, once a table is opened, its code in large letters.
/// </summary>
internal static class FriendsPopup
{
    private const float Width = 1000;
    private const float Height = 700;
    /// <summary>
    /// Measured from the panel's centre: the 56-high rows span -290 to -234, below the two large
    /// buttons that end at -206 and above the panel's edge at -350.
    /// </summary>
    private const float NearbyY = -262;
    /// <summary>
    /// Each column is centred in its half of the panel, which runs 500 units either side of the
    /// middle.
    /// </summary>
    private const float ColumnX = 250;

    /// <summary>The menu's button, under the more-games one, and its controller.</summary>
    public static void MenuButton(SceneObject canvas, Scene scene)
    {
        var ctrl = canvas.AddComponent<FriendsButtonCtrl>();
        var button = Ui.Button(canvas, "btn_friends", 485, -100, 250, 70, Ui.Sprite(scene, "UI/button_red"), ctrl, static f => f.friendsClick(), FriendsButtonCtrl.CAPTION, 22, Palette.TextOnRed);
        Ui.Picture(button, "icon", -96, 2, 46, 46, Ui.Sprite(scene, "UI/friends"));
        var label = button.FindChild("label")!;
        // Moved right to clear the icon, which covers -119 to -73 inside the button. With the
        // 190-wide box set below, the caption covers -73 to 117, within the button's half-width of
        // 125.
        label.LocalPosition = label.LocalPosition with { X = 22 };
        ctrl.caption = label.GetComponent<TextLabel>();
        ctrl.caption!.Box = ctrl.caption.Box with { X = 190 };
    }

    /// <summary>
    /// The root is returned without being attached to a canvas here, so placing it is left to the
    /// caller.
    /// </summary>
    public static SceneObject Build(ResourceLibrary resources)
    {
        var (root, panel) = Popups.Frame(resources, "FriendsPopup", "Chơi cùng bạn bè", Width, Height);
        var ctrl = root.AddComponent<FriendsPopupCtrl>();
        var red = resources.Load<Sprite>("UI/button_red");
        var gold = resources.Load<Sprite>("UI/button_gold");
        // The chosen game wears red and the other gold. The two game buttons below are created in
        // those same sprites, with Bầu Cua chosen, so a change here has to be made there too.
        ctrl.chosenSprite = red;
        ctrl.otherSprite = gold;

        // Holds the whole first state under one node, so that hiding it takes both columns, the
        // name line and the nearby list away together.
        var choose = Ui.Node(panel, "choose", 0, 0);
        ctrl.choosePanel = choose;
        ctrl.nameCaption = Ui.Label(choose, "name_caption", "Tên của bạn", -190, 205, 200, 44, 26, Palette.Ink, TextAlign.Right).Object;
        ctrl.nameField = Ui.Field(choose, "field_name", 110, 205, 380, 52, 26, PlayerName.MaxLength);
        // Lies over the same line as the name caption and field, both at height 205. Its empty
        // text keeps it from showing words over them until the controller sets some.
        ctrl.signedInLabel = Ui.Label(choose, "signed_in", "", 0, 205, 700, 44, 26, Palette.Ink);
        Ui.Picture(choose, "divider", 0, -10, 4, 380, null, Palette.DarkGold.WithAlpha(140));

        var open = Ui.Node(choose, "open", -ColumnX, 0);
        Ui.Label(open, "heading", "Mở bàn", 0, 145, 400, 50, 34, Palette.DeepRed);
        var bauCua = Ui.Button(open, "btn_baucua", -100, 88, 190, 56, red, ctrl, static c => c.bauCuaClick(), "Bầu Cua", 24, Palette.Ink);
        var xocDia = Ui.Button(open, "btn_xocdia", 100, 88, 190, 56, gold, ctrl, static c => c.xocDiaClick(), "Xóc Đĩa", 24, Palette.Ink);
        ctrl.bauCuaChoice = bauCua.GetComponent<Image>();
        ctrl.xocDiaChoice = xocDia.GetComponent<Image>();
        ctrl.bankStake = Stepper(open, resources, "stake", "Tiền nhà cái", 28, FriendsPopupCtrl.STAKES);
        ctrl.squareLimit = Stepper(open, resources, "limit", "Tối đa mỗi ô", -32, FriendsPopupCtrl.LIMITS);
        var tick = Ui.Button(open, "btn_local", -186, -92, 40, 40, resources.Load<Sprite>("UI/tick_box"), ctrl, static c => c.localClick());
        // The tick is a separate picture inside the box's button, so it can be shown or hidden
        // while the empty box stays in place.
        ctrl.localTick = Ui.Picture(tick, "tick", 0, 0, 40, 40, resources.Load<Sprite>("UI/tick"));
        var localCaption = Ui.Label(open, "local_caption", "Cho máy khác trong mạng nội bộ vào", 24, -92, 370, 44, 20, Palette.Ink, TextAlign.Left);
        localCaption.Wrap = true;
        ctrl.openButton = Ui.Button(open, "btn_open", 0, -170, 260, 72, red, ctrl, static c => c.openClick(), "Mở bàn", 30, Palette.TextOnRed).GetComponent<Button>();

        var join = Ui.Node(choose, "join", ColumnX, 0);
        Ui.Label(join, "heading", "Vào bàn", 0, 145, 400, 50, 34, Palette.DeepRed);
        Ui.Label(join, "code_caption", "Mã bàn", -120, 88, 140, 44, 24, Palette.Ink, TextAlign.Left);
        ctrl.codeField = Ui.Field(join, "field_code", 60, 88, 230, 52, 30, 8);
        Ui.Label(join, "host_caption", "Địa chỉ", -120, 28, 140, 44, 24, Palette.Ink, TextAlign.Left);
        ctrl.hostField = Ui.Field(join, "field_host", 60, 28, 230, 52, 22, RoomAddress.MaxLength);
        Ui.Label(join, "host_hint", "khi bàn ở cửa sổ hay máy khác, như 192.168.1.5:5090", 10, -8, 400, 24, 16, Palette.Ink.WithAlpha(170));
        ctrl.joinStake = Stepper(join, resources, "stake", "Mang theo", -56, FriendsPopupCtrl.STAKES, -20);
        ctrl.joinButton = Ui.Button(join, "btn_join", 0, -170, 260, 72, red, ctrl, static c => c.joinClick(), "Vào bàn", 30, Palette.TextOnRed).GetComponent<Button>();
        // The three fields form a ring: name, code, address, then name again. A new field has to
        // be linked in at both ends or the ring skips it.
        ctrl.nameField.Next = ctrl.codeField;
        ctrl.codeField.Next = ctrl.hostField;
        ctrl.hostField.Next = ctrl.nameField;

        Nearby(choose, resources, ctrl);
        // Attached to the panel rather than to "choose", so a message can still be seen when the
        // opened table's node replaces the choices.
        ctrl.message = Ui.Label(panel, "message", "", 0, 252, 900, 40, 24, Palette.Red);
        Opened(panel, resources, ctrl, red);
        Popups.CloseButton(resources, panel, Width, Height, ctrl, static c => c.closeClick());
        return root;
    }

    /// <summary>"Bàn gần đây": the tables open on the local network, a few at a time, each joined with one tap.</summary>
    private static void Nearby(SceneObject choose, ResourceLibrary resources, FriendsPopupCtrl ctrl)
    {
        var list = Ui.Node(choose, "nearby", 0, NearbyY);
        Ui.Label(list, "heading", "Bàn gần đây", -355, 0, 170, 40, 24, Palette.DeepRed, TextAlign.Left);
        // Shares its band with the rows, covering -230 to 410, so it is meant as their
        // alternative: it starts visible while the rows start hidden.
        ctrl.nearbyEmpty = Ui.Label(list, "empty", "Chưa thấy bàn nào trong mạng nội bộ", 90, 0, 640, 40, 20, Palette.Ink.WithAlpha(170));
        var red = resources.Load<Sprite>("UI/button_red");
        for (var i = 0; i < FriendsPopupCtrl.NearbyRows; i++)
        {
            // Rows are 230 wide and 240 apart, leaving gaps of 10. Row 0 spans -265 to -35, just
            // right of the heading, and row 2 ends at 445. A fourth would be centred at 570,
            // beyond the panel's edge at 500.
            var row = Ui.Picture(list, "row_" + i, -150 + i * 240, 0, 230, 56, resources.Load<Sprite>("UI/seat"), Palette.Cream);
            // The game labels, banker labels and rows are added once per pass, so the same index
            // in the three lists means the same row, and it is also the number given to
            // JoinNearby.
            ctrl.nearbyGames.Add(Ui.Label(row, "game", "", -40, 11, 150, 24, 17, Palette.DeepRed, TextAlign.Left));
            ctrl.nearbyBankers.Add(Ui.Label(row, "banker", "", -40, -11, 150, 24, 17, Palette.Ink, TextAlign.Left));
            // A copy for the lambda to capture. The loop has a single i shared by its passes, so
            // capturing that would make each button send the final value, NearbyRows.
            var index = i;
            Ui.Button(row, "btn_join", 74, 0, 72, 40, red, ctrl, c => c.JoinNearby(index), "Vào", 22, Palette.TextOnRed);
            ctrl.nearbyRows.Add(row);
            row.Hide();
        }
    }

    /// <summary>The opened table: its code large enough to read out across a room, and where other machines find it.</summary>
    private static void Opened(SceneObject panel, ResourceLibrary resources, FriendsPopupCtrl ctrl, Sprite? red)
    {
        // A sibling of "choose", not a child, so that it can be shown while "choose" is hidden.
        var opened = Ui.Node(panel, "opened", 0, 0);
        ctrl.openedPanel = opened;
        Ui.Label(opened, "caption", "Mã bàn của bạn", 0, 165, 700, 50, 32, Palette.Ink);
        var plate = Ui.Picture(opened, "code_plate", 0, 60, 620, 150, resources.Load<Sprite>("UI/button_red"));
        ctrl.codeLabel = Ui.Label(plate, "code", "", 0, 4, 600, 140, 110, Palette.LightGold, shadow: true);
        ctrl.localLabel = Ui.Label(opened, "local", "", 0, -48, 860, 40, 28, Palette.Ink);
        ctrl.hereLabel = Ui.Label(opened, "here", "", 0, -86, 860, 32, 22, Palette.Ink);
        Ui.Label(opened, "hint", "Đọc mã cho bạn bè, hoặc chép mã và địa chỉ để gửi qua tin nhắn", 0, -122, 860, 30, 20, Palette.Ink.WithAlpha(190));
        // The two buttons differ in width, so their centres are uneven: they cover -280 to -60 and
        // -20 to 280, which keeps the pair centred with a gap of 40.
        Ui.Button(opened, "btn_copy", -170, -190, 220, 72, resources.Load<Sprite>("UI/button_gold"), ctrl, static c => c.copyClick(), "Sao chép", 28, Palette.Ink);
        Ui.Button(opened, "btn_enter", 130, -190, 300, 72, red, ctrl, static c => c.enterClick(), "Vào bàn chơi", 30, Palette.TextOnRed);
        opened.Hide();
    }

    /// <summary>A caption, a minus button, the amount and a plus button, on one line of a column.</summary>
    private static AmountStepper Stepper(SceneObject column, ResourceLibrary resources, string name, string caption, float y, int[] values, float x = 0)
    {
        var row = Ui.Node(column, name, x, y);
        Ui.Label(row, "caption", caption, -120, 0, 150, 44, 24, Palette.Ink, TextAlign.Left);
        // Added before the buttons because they bind to it, while its label is filled in only once
        // the amount text exists. The array is passed on without copying, and the stake steppers
        // in both columns are given STAKES, so its contents should be treated as read-only.
        var stepper = row.AddComponent(new AmountStepper { values = values });
        Ui.Button(row, "btn_minus", 0, 0, 44, 44, resources.Load<Sprite>("UI/minus"), stepper, static s => s.minusClick());
        Ui.Picture(row, "amount_box", 100, 0, 140, 44, null, Color32.White.WithAlpha(200));
        stepper.label = Ui.Label(row, "amount", "", 100, 0, 136, 40, 24, Palette.DeepRed);
        Ui.Button(row, "btn_plus", 198, 0, 44, 44, resources.Load<Sprite>("UI/plus"), stepper, static s => s.plusClick());
        return stepper;
    }
}
