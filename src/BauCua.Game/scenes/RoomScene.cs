using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A friends' table: the plate, bowl, pieces, board, chips and history strip of the game being
/// played, the row of seats across the top, and the banker's buttons, the round's commitment and
/// this game's verdict under the bowl.
/// </summary>
internal static class RoomScene
{
    private const float SeatY = 236;
    private const float SeatWidth = 132;
    private const float SeatHeight = 70;
    private const float UnderBowlY = -124;
    private const float VerdictX = -235;
    private const float VerdictY = 150;

    public static void Build(Scene scene)
    {
        var resources = scene.Runtime.Resources;
        var game = FriendsTableCtrl.session?.Game ?? TableGame.BauCua;
        var xocDia = game == TableGame.XocDia;
        var disk = TableScenery.Plate(scene);

        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<AudioCtrl>();
        canvas.AddComponent<RoomSoundsCtrl>();
        var room = canvas.AddComponent(new RoomCtrl { notice = resources.Load<Template>(RoomNotice.Path) });
        room.gold_text = TableScenery.TopBar(canvas, scene, xocDia ? "XÓC ĐĨA" : "BẦU CUA", room, static r => r.backClick());
        room.codeLabel = Ui.Label(canvas, "code", "", 0, 314, 280, 56, 34, Palette.Gold, shadow: true);
        Seats(canvas, resources, room);

        TableScenery.SquareMaker square = (board, s, name, index, picture, caption, size) => Square(board, s, name, index, picture, caption, size, room);
        if (xocDia)
        {
            XocDiaScene.Pieces(scene);
            XocDiaScene.Board(canvas, scene, square);
            room.history_strip = XocDiaScene.HistoryStrip(canvas, scene);
        }
        else
        {
            BauCuaScene.Pieces(scene);
            BauCuaScene.Board(canvas, scene, square);
            room.history_strip = BauCuaScene.HistoryStrip(canvas, scene);
        }
        canvas.AddComponent<KeyboardCtrl>();
        TableScenery.ChipRow(canvas, scene);
        UnderTheBowl(canvas, scene, room);
        RoomVoicePanel.Build(canvas, resources, room);
        Results(canvas, resources, room);
        Ended(canvas, resources, room);
        TableScenery.Sounds(canvas, scene);
        TableScenery.TableSounds(canvas, scene, xocDia ? RattleKind.Coins : RattleKind.Dice, ShakeMotion.RoomSeconds);
        TableScenery.RoomSounds(canvas, scene);

        var bowl = TableScenery.Bowl(scene);
        var tuning = Platform.Current.Settings.Tables;
        room.bowl = bowl.AddComponent(new RoomBowlCtrl
        {
            disk = disk,
            bowl = bowl,
            pieces = [.. scene.Find("dices")!.Children],
            faceSprites = [.. (xocDia ? XocDiaScene.FaceSprites : BauCuaScene.FaceSprites).Select(path => Ui.Sprite(scene, path))],
            speed = tuning.BowlSpeed,
            shake_speed = tuning.ShakeSpeed,
            amount = tuning.ShakeAmount,
        });
    }

    /// <summary>Nine seats across the top, the banker's first, gilded.</summary>
    private static void Seats(SceneObject canvas, ResourceLibrary resources, RoomCtrl room)
    {
        var row = Ui.Node(canvas, "seats", 0, SeatY);
        var picture = new Template("Rooms/seatPicture", SeatCardCtrl.Picture(resources.Load<Sprite>("UI/avatar"), 46));
        for (var i = 0; i <= RoomHub.MaxPlayers; i++)
        {
            var x = (i - RoomHub.MaxPlayers / 2f) * (SeatWidth + 8);
            var banker = i == RoomHub.BankerSeat;
            var card = Ui.Picture(row, "seat_" + i, x, 0, SeatWidth, SeatHeight, resources.Load<Sprite>("UI/seat"), banker ? Palette.Gold : Palette.Cream);
            var portrait = Ui.Picture(card, "avatar", -42, 0, 42, 42, resources.Load<Sprite>("UI/avatar"));
            // Two lines of it, so that a name such as "Người chơi 837" keeps a readable size rather than shrinking to fit one.
            var name = Ui.Label(card, "name", "", 22, 16, 86, 34, 15, Palette.Ink, TextAlign.Left);
            name.Wrap = true;
            var stake = Ui.Label(card, "stake", "", 21, -20, 84, 22, 17, Palette.DeepRed, TextAlign.Left);
            var mark = Ui.Picture(card, "bet", 58, 28, 28, 28, resources.Load<Sprite>("Chips/10k"));
            var tag = Ui.Label(card, "tag", banker ? "NHÀ CÁI" : "", 0, -45, 130, 20, 15, Palette.LightGold, shadow: true);
            var ctrl = card.AddComponent(new SeatCardCtrl
            {
                nameLabel = name,
                tagLabel = tag,
                stakeLabel = stake,
                betMark = mark,
                portrait = portrait,
                card = card.GetComponent<Image>(),
                pictureTemplate = picture,
                seat = i,
            });
            RoomVoicePanel.SeatParts(card, resources, ctrl);
            room.seats.Add(ctrl);
            card.Hide();
        }
    }

    private static SceneObject Square(SceneObject board, Scene scene, string name, int index, string picture, string caption, float captionSize, RoomCtrl room) =>
        TableScenery.Square(board, scene, name, index, picture, caption, captionSize, square =>
        {
            // The sprites follow Templates.ChipNames, so a chip's index there finds its picture
            // here.
            var ctrl = square.AddComponent(new RoomSquareCtrl { chipSprites = [.. Templates.ChipNames.Select(chip => Ui.Sprite(scene, "Chips/" + chip))] });
            square.AddComponent<Button>().Bind(ctrl, static s => s.betClick());
            ctrl.chip = Ui.Picture(square, "chip", 44, 16, 44, 44, null).GetComponent<Image>();
            ctrl.totalLabel = Pill(square, "total", 58, Palette.LightGold);
            ctrl.mineLabel = Pill(square, "mine", -26, Palette.Gold);
            // The list follows the order in which the board makes its squares; the index itself
            // travels in the square's name.
            room.squares.Add(ctrl);
        });

    /// <summary>A small dark band across a square with a line of text on it, hidden until it has something to say.</summary>
    private static TextLabel Pill(SceneObject square, string name, float y, Color32 colour)
    {
        // The text is a child of the band, so hiding the band hides both. The caller gets the
        // label, not the band, and must reach the label's parent to show it. The lower pill spans
        // -39 to -13 on the square, just clear of the name's box, which ends at -40.
        var pill = Ui.Picture(square, name, 0, y, 124, 26, null, Palette.Lacquer.WithAlpha(200));
        var label = Ui.Label(pill, "text", "", 0, 0, 120, 24, 17, colour);
        pill.Hide();
        return label;
    }

    /// <summary>The round and its commitment, the verdict, the banker's buttons and the countdown.</summary>
    private static void UnderTheBowl(SceneObject canvas, Scene scene, RoomCtrl room)
    {
        // Just over the round's line, clear of the countdown band and the seats' tags.
        room.statusLabel = Ui.Label(canvas, "status", "", TableLayout.PlateX, UnderBowlY + 27, 420, 26, 20, Palette.LightGold, shadow: true);
        room.roundLabel = Ui.Label(canvas, "round", "", TableLayout.PlateX, UnderBowlY, 560, 30, 21, Palette.Cream, shadow: true);
        Verdict(canvas, scene, room);
        var red = Ui.Sprite(scene, "UI/button_red");
        // Never both at once: the bowl is shaken for a round, then opened.
        room.shakeButton = Ui.Button(canvas, "btn_shake", TableLayout.PlateX, -195, 220, 50, red, room, static r => r.shakeClick(), "Lắc", 30, Palette.TextOnRed);
        room.openButton = Ui.Button(canvas, "btn_open", TableLayout.PlateX, -195, 220, 50, red, room, static r => r.openClick(), "Mở bát", 30, Palette.TextOnRed);
        room.reconnectButton = Ui.Button(canvas, "btn_reconnect", TableLayout.PlateX, -195, 260, 50, Ui.Sprite(scene, "UI/button_gold"), room, static r => r.reconnectClick(), "Kết nối lại", 26, Palette.TextOnCream);
        room.shakeButton.Hide();
        room.openButton.Hide();
        room.reconnectButton.Hide();
        var band = Ui.Picture(canvas, "countdown", -535, 160, 190, 40, null, Palette.Lacquer.WithAlpha(200));
        room.countdownLabel = Ui.Label(band, "text", "", 0, 0, 180, 36, 24, Palette.LightGold);
        band.Hide();
    }

    /// <summary>
    /// The verdict on an opened round: a band of its own across the top of the plate and the open bowl,
    /// opaque so its words keep their contrast whatever lies behind, wide enough for a warning that
    /// names the faces in two lines at the size of the table's other labels, inside the window; "Chi
    /// tiết" at its end opens the round's proof.
    /// </summary>
    private static void Verdict(SceneObject canvas, Scene scene, RoomCtrl room)
    {
        var band = Ui.Picture(canvas, "verdict_band", VerdictX, VerdictY, 770, 58, null, Palette.Lacquer);
        var verdict = Ui.Label(canvas, "verdict", "", VerdictX - 80, VerdictY, 596, 56, 22, Palette.LightGold);
        verdict.Wrap = true;
        var details = Ui.Button(canvas, "btn_details", VerdictX + 305, VerdictY, 140, 42, Ui.Sprite(scene, "UI/button_gold"), room, static r => r.detailsClick(), "Chi tiết", 22, Palette.TextOnCream);
        band.Hide();
        verdict.Object.Hide();
        details.Hide();
        (room.verdictBand, room.verdictLabel, room.detailsButton) = (band.GetComponent<Image>(), verdict, details);
        var panel = new SceneObject("details", canvas);
        panel.AddComponent<PopupLayer>();
        Ui.Backdrop(panel, "backdrop", 160);
        var card = Ui.Picture(panel, "panel", 0, 0, 1080, 600, Ui.Sprite(scene, "UI/panel"), Palette.Parchment);
        room.detailsTitle = Ui.Label(card, "title", "", 0, 255, 1000, 44, 30, Palette.DeepRed);
        var text = Ui.Label(card, "text", "", 0, 10, 940, 420, 18, Palette.Ink, TextAlign.Left);
        text.Wrap = true;
        room.detailsText = text;
        Ui.Button(card, "btn_close", 0, -250, 200, 56, Ui.Sprite(scene, "UI/button_red"), room, static r => r.detailsClose(), "Đóng", 26, Palette.TextOnRed);
        room.detailsPanel = panel;
        panel.Hide();
    }

    /// <summary>What each seat won or lost in the round just opened, over the board until the next shake.</summary>
    private static void Results(SceneObject canvas, ResourceLibrary resources, RoomCtrl room)
    {
        // Spans 160 to 630 across and -142 to 198 in height, which covers the six squares, whose
        // outer edges lie at 182 to 608 and -131 to 187.
        var panel = Ui.Picture(canvas, "results", 395, 28, 470, 340, resources.Load<Sprite>("UI/seat"), Palette.Lacquer.WithAlpha(230));
        room.resultsPanel = panel;
        room.resultsTitle = Ui.Label(panel, "title", "", 0, 140, 440, 40, 28, Palette.Gold, shadow: true);
        for (var i = 0; i <= RoomHub.MaxPlayers; i++)
            room.resultLines.Add(Ui.Label(panel, "line_" + i, "", 0, 104 - i * 30, 420, 28, 21, Palette.Cream));
        panel.Hide();
    }

    /// <summary>Shown once the table is over for the player: the banker left, or the seat was let go.</summary>
    private static void Ended(SceneObject canvas, ResourceLibrary resources, RoomCtrl room)
    {
        // This object holds both the backdrop and the card, so showing or hiding endedPanel
        // switches them together. The button runs the same backClick as the top bar's back button.
        var panel = new SceneObject("ended", canvas);
        panel.AddComponent<PopupLayer>();
        Ui.Backdrop(panel, "backdrop", 120);
        var card = Ui.Picture(panel, "panel", 0, 0, 560, 260, resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        Ui.Label(card, "text", "Bàn đã kết thúc", 0, 50, 500, 50, 36, Palette.DeepRed);
        Ui.Button(card, "btn_menu", 0, -55, 260, 70, resources.Load<Sprite>("UI/button_red"), room, static r => r.backClick(), "Về menu", 30, Palette.TextOnRed);
        room.endedPanel = panel;
        panel.Hide();
    }
}
