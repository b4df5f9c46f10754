using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>What both table scenes are built of; each scene adds its pieces and squares.</summary>
internal static class TableScenery
{
    /// <summary>Builds the common parts and returns the canvas and the table controller on the bowl.</summary>
    public static (SceneObject Canvas, T Table) Build<T>(Scene scene, string title) where T : DiceTable<T>, new()
    {
        var resources = scene.Runtime.Resources;
        var disk = Plate(scene);

        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        var sceneCtrl = canvas.AddComponent<SceneCtrl>();
        canvas.AddComponent<AudioCtrl>();

        var goldText = TopBar(canvas, scene, title, sceneCtrl, static c => c.backClick());
        Ui.Label(canvas, "hint", "Đặt chip rồi chạm vào bát để mở", TableLayout.PlateX, -200, 520, 40, 24, Palette.Cream);
        var plus = Ui.Button(canvas, "btn_plus", 540, 314, 60, 60, Ui.Sprite(scene, "UI/plus"), sceneCtrl, static c => c.plusClick());
        canvas.AddComponent(new KeyboardCtrl { shopButton = plus });
        var small = Ui.Sprite(scene, "UI/button_gold");
        Ui.Button(canvas, "btn_top", -130, 314, 104, 52, small, sceneCtrl, static c => c.topClick(), "Xếp hạng", 18, Palette.TextOnCream);
        Ui.Button(canvas, "btn_moregame", -16, 314, 104, 52, small, sceneCtrl, static c => c.moreGameClick(), "Game khác", 18, Palette.TextOnCream);
        Ui.Button(canvas, "btn_fanpage", 98, 314, 104, 52, small, sceneCtrl, static c => c.fanpageClick(), "Fanpage", 18, Palette.TextOnCream);

        MenuScene.ScrollingNotice(canvas, 262);
        ChipRow(canvas, scene);
        sceneCtrl.topPanel = LeaderboardPanel.Build(canvas, resources, sceneCtrl);
        var loading = Popups.LoadingPanel(canvas, resources);
        Sounds(canvas, scene);
        TableSounds(canvas, scene, typeof(T) == typeof(MainXocDiaCtrl) ? RattleKind.Coins : RattleKind.Dice, ShakeMotion.TableSeconds);

        var bowl = Bowl(scene);
        var tuning = Platform.Current.Settings.Tables;
        var table = bowl.AddComponent(new T
        {
            disk = disk,
            bowl = bowl,
            gold_text = goldText,
            loadingPanel = loading,
            speed = tuning.BowlSpeed,
            shake_speed = tuning.ShakeSpeed,
            amount = tuning.ShakeAmount,
        });
        return (canvas, table);
    }

    /// <summary>The table's cloth behind everything, the plate, and the empty group the pieces lie in; returns the plate.</summary>
    public static SceneObject Plate(Scene scene)
    {
        scene.Camera = TableLayout.Camera;
        var background = scene.Add("background");
        background.LocalPosition = new Vector3(TableLayout.Camera.Center, 0);
        background.AddComponent(new SpriteRenderer { Sprite = Ui.Sprite(scene, "Board/table"), Size = new Vector2(1280, 720) / TableLayout.PixelsPerUnit });

        var disk = scene.Add("disk");
        disk.AddComponent(new SpriteRenderer { Sprite = Ui.Sprite(scene, "Board/plate"), Size = new Vector2(TableLayout.PlateSize) });

        scene.Add("dices");
        return disk;
    }

    /// <summary>The title over the plate, the back and sound buttons and the balance; returns the balance's label.</summary>
    public static TextLabel TopBar<T>(SceneObject canvas, Scene scene, string title, T target, Action<T> back) where T : Component
    {
        Ui.Label(canvas, "title", title, TableLayout.PlateX, 318, 400, 60, 44, Palette.LightGold, shadow: true);
        Ui.Button(canvas, "btn_back", -586, 314, 76, 76, Ui.Sprite(scene, "UI/back"), target, back);
        SoundButton(canvas, scene, -250, 314, 56);
        var balance = Ui.Picture(canvas, "balance", 360, 314, 300, 64, null, Palette.Lacquer.WithAlpha(200));
        Ui.Picture(balance, "coin", -118, 0, 48, 48, Ui.Sprite(scene, "UI/coin_icon"));
        return Ui.Label(balance, "gold_text", "$0", 20, 0, 220, 60, 34, Palette.LightGold, TextAlign.Left);
    }

    /// <summary>The bowl, resting open beside the plate, tappable.</summary>
    public static SceneObject Bowl(Scene scene)
    {
        var bowl = scene.Add("bowl");
        bowl.LocalPosition = new Vector3(BowlState.OpenX, 0, 0);
        bowl.AddComponent(new SpriteRenderer { Sprite = Ui.Sprite(scene, "Board/bowl"), Size = new Vector2(TableLayout.BowlSize) });
        bowl.AddComponent<TapArea>().Size = new Vector2(TableLayout.BowlSize);
        return bowl;
    }

    /// <summary>Adds a piece under the bowl, as a child of the "dices" group, at plate coordinates.</summary>
    public static SceneObject Piece(Scene scene, string name, float x, float y, float size, Sprite? face)
    {
        var piece = new SceneObject(name, scene.Find("dices")!) { LocalPosition = new Vector3(x, y, 0) };
        piece.AddComponent(new SpriteRenderer { Sprite = face, Size = new Vector2(size) });
        return piece;
    }

    /// <summary>Makes one betting square of a board: a table's, or a friends' table's.</summary>
    public delegate SceneObject SquareMaker(SceneObject board, Scene scene, string name, int index, string picture, string caption, float captionSize);

    /// <summary>A betting square of a table against the house: its picture and its name; a tap lays the chosen chip.</summary>
    public static SceneObject Square<TBoard>(SceneObject board, Scene scene, string name, int index, string picture, string caption, float captionSize)
        where TBoard : BetBoard<TBoard>, new() =>
        Square(board, scene, name, index, picture, caption, captionSize, static square =>
        {
            var ctrl = square.AddComponent<TBoard>();
            square.AddComponent<Button>().Bind(ctrl, static b => b.betClick());
        });

    /// <summary>A betting square whose components <paramref name="tappable"/> adds, under its picture and above its name.</summary>
    public static SceneObject Square(SceneObject board, Scene scene, string name, int index, string picture, string caption, float captionSize, Action<SceneObject> tappable)
    {
        var at = TableLayout.Square(index);
        var square = Ui.Picture(board, SquareNames.Of(name, index), at.X, at.Y, TableLayout.SquareSize.X, TableLayout.SquareSize.Y, Ui.Sprite(scene, picture));
        tappable(square);
        Ui.Label(square, "name", caption, 0, -TableLayout.SquareSize.Y / 2 + 20, TableLayout.SquareSize.X - 8, 34, captionSize, Palette.TextOnRed, shadow: true);
        return square;
    }

    /// <summary>What a strip's tally shows of one category: its picture and, when the picture needs one, a word.</summary>
    public readonly record struct TallyItem(Sprite? Icon, string? Caption);

    /// <summary>
    /// The history band: twenty columns of <paramref name="marksPerColumn"/> marks, stacked and
    /// centred in the band, and the tally in rows of <paramref name="tallyPerRow"/> to its right.
    /// </summary>
    public static HistoryStripCtrl HistoryStrip(SceneObject canvas, HistoryLook look, int marksPerColumn, float markSize, IReadOnlyList<Sprite?> markSprites, IReadOnlyList<TallyItem> tally, int tallyPerRow)
    {
        const float left = TableLayout.HistoryLeft, right = TableLayout.HistoryRight;
        const float top = TableLayout.HistoryTop, bottom = TableLayout.HistoryBottom;
        var band = Ui.Picture(canvas, "history", (left + right) / 2, (top + bottom) / 2, right - left, top - bottom, null, Palette.Lacquer.WithAlpha(170));
        var strip = band.AddComponent(new HistoryStripCtrl { look = look, markSprites = [.. markSprites] });
        var columnHeight = marksPerColumn * (markSize + 1);
        for (var c = 0; c < RoundHistory.Capacity; c++)
        {
            var x = -(right - left) / 2 + 8 + (c + 0.5f) * TableLayout.HistoryColumnWidth;
            var column = Ui.Node(band, "round_" + c, x, 0);
            for (var m = 0; m < marksPerColumn; m++)
            {
                var mark = Ui.Picture(column, "mark_" + m, 0, columnHeight / 2 - (m + 0.5f) * (markSize + 1), markSize, markSize, null);
                if (look.WritesValue)
                    Ui.Label(mark, "value", "", 0, 0, markSize, markSize, markSize * 0.62f, Palette.Ink, shadow: false);
            }
            column.Hide();
            strip.columns.Add(column);
        }

        var tallyLeft = TableLayout.TallyLeft - (left + right) / 2;
        var itemWidth = (right - TableLayout.TallyLeft - 4) / tallyPerRow;
        var rows = (tally.Count + tallyPerRow - 1) / tallyPerRow;
        const float rowHeight = 30;
        for (var i = 0; i < tally.Count; i++)
        {
            var x = tallyLeft + i % tallyPerRow * itemWidth;
            var y = (rows - 1) * rowHeight / 2 - i / tallyPerRow * rowHeight;
            var item = Ui.Node(band, "tally_" + i, x, y);
            Ui.Picture(item, "icon", 11, 0, 22, 22, tally[i].Icon);
            var captionWidth = tally[i].Caption is null ? 0 : 60;
            if (tally[i].Caption is { } caption)
                Ui.Label(item, "caption", caption, 26 + captionWidth / 2, 0, captionWidth, rowHeight, 17, Palette.Cream, TextAlign.Left);
            var countLeft = 26 + captionWidth;
            var count = Ui.Label(item, "count", "0", countLeft + (itemWidth - countLeft) / 2, 0, itemWidth - countLeft, rowHeight, 18, Palette.LightGold, TextAlign.Left);
            strip.tallyLabels.Add(count);
        }
        return strip;
    }

    /// <summary>The six chip buttons; the wallet's chosen chip sits lower than the rest.</summary>
    public static void ChipRow(SceneObject canvas, Scene scene)
    {
        var chips = Ui.Node(canvas, "chips", 0, 0);
        for (var i = 0; i < Templates.ChipNames.Length; i++)
        {
            var at = TableLayout.Chip(i);
            var chip = Ui.Picture(chips, "btn_" + i, at.X, at.Y, TableLayout.ChipSize, TableLayout.ChipSize, Ui.Sprite(scene, "Chips/" + Templates.ChipNames[i]));
            var money = chip.AddComponent<MoneyCtrl>();
            chip.AddComponent<Button>().Bind(money, static m => m.moneyClick());
            Templates.ChipCaption(chip, i, TableLayout.ChipSize);
        }
    }

    /// <summary>The speaker button that mutes the game, on the menu and at both tables.</summary>
    public static void SoundButton(SceneObject canvas, Scene scene, float x, float y, float size)
    {
        var button = Ui.Picture(canvas, "btn_sound", x, y, size, size, null);
        var ctrl = button.AddComponent(new SoundButtonCtrl { soundOn = Ui.Sprite(scene, "UI/sound_on"), soundOff = Ui.Sprite(scene, "UI/sound_off") });
        button.AddComponent<Button>().Bind(ctrl, static c => c.muteClick());
    }

    public static void Sounds(SceneObject parent, Scene scene)
    {
        foreach (var name in new[] { "click", "win", "lose" })
        {
            var source = new SceneObject("audio_" + name, parent);
            source.AddComponent(new AudioSource { Clip = scene.Runtime.Resources.Load<AudioClip>("Audio/" + name) });
        }
    }

    /// <summary>The sounds of a table's bowl, chips and coins, with the rattle of what its bowl shakes for a shake of <paramref name="shakeSeconds"/>.</summary>
    public static void TableSounds(SceneObject parent, Scene scene, RattleKind kind, float shakeSeconds)
    {
        var speed = Platform.Current.Settings.Tables.ShakeSpeed;
        // Pitch and level spread so that the same sound many times in a row is never twice alike.
        Source(parent, scene, TableSound.Rattle, SoundBook.RattlePaths(kind, shakeSeconds, speed), pitch: 0.015f, gain: 0.2f);
        Source(parent, scene, TableSound.Lift, ["Audio/lift"], pitch: 0.04f, gain: 0.15f);
        Source(parent, scene, TableSound.Chip, SoundBook.Numbered("chip", SoundBook.Takes), pitch: 0.06f, gain: 0.35f);
        Source(parent, scene, TableSound.Sweep, ["Audio/sweep"], pitch: 0.05f, gain: 0.1f);
        Source(parent, scene, TableSound.Coins, SoundBook.Numbered("coins", SoundBook.Pours), pitch: 0.03f, gain: 0);
    }

    /// <summary>The friends' table's chimes and the voice of each reaction.</summary>
    public static void RoomSounds(SceneObject parent, Scene scene)
    {
        Source(parent, scene, TableSound.SeatChime, ["Audio/chime_seat"], pitch: 0, gain: 0);
        Source(parent, scene, TableSound.ClosedChime, ["Audio/chime_closed"], pitch: 0, gain: 0);
        AddSource(parent, scene, SoundObjects.Reaction, Enum.GetValues<ReactionSound>().Select(SoundBook.ReactionPath), pitch: 0.03f, gain: 0);
    }

    private static void Source(SceneObject parent, Scene scene, TableSound sound, IEnumerable<string> takes, float pitch, float gain) =>
        AddSource(parent, scene, SoundObjects.Of(sound), takes, pitch, gain);

    private static void AddSource(SceneObject parent, Scene scene, string name, IEnumerable<string> takes, float pitch, float gain)
    {
        var source = new SceneObject(name, parent);
        var clips = takes.Select(scene.Runtime.Resources.Load<AudioClip>).OfType<AudioClip>().ToArray();
        source.AddComponent(new AudioSource { Takes = clips, PitchSpread = pitch, GainSpread = gain });
    }
}
