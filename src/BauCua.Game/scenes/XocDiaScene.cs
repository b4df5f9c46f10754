using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The Xóc Đĩa table: four coins on the plate, even and odd, and the four patterns.</summary>
internal static class XocDiaScene
{
    private static readonly (string Name, string Caption, int RedCoins)[] Squares =
    [
        ("chan", "CHẴN x1", -1),
        ("le", "LẺ x1", -1),
        ("trang4", "4 TRẮNG x10", 0),
        ("do4", "4 ĐỎ x10", 4),
        ("do1", "1 ĐỎ x3", 1),
        ("do3", "3 ĐỎ x3", 3),
    ];

    /// <summary>The sprite of each face of a coin: white (0), red (1).</summary>
    public static readonly string[] FaceSprites = ["Board/dice_1", "Board/dice_2"];

    public static void Build(Scene scene)
    {
        var (canvas, table) = TableScenery.Build<MainXocDiaCtrl>(scene, "XÓC ĐĨA");
        Pieces(scene);
        Board(canvas, scene, TableScenery.Square<BoardXocDiaCtrl>);
        table.history_strip = HistoryStrip(canvas, scene);
    }

    /// <summary>The four coins under the bowl, "dices/dice_1" to "dices/dice_4".</summary>
    public static void Pieces(Scene scene)
    {
        var white = Ui.Sprite(scene, FaceSprites[0]);
        var red = Ui.Sprite(scene, FaceSprites[1]);
        var spots = new (float X, float Y)[] { (-1.25f, 1.1f), (1.1f, 1.25f), (-1.1f, -1.25f), (1.25f, -1.1f) };
        for (var i = 0; i < 4; i++)
            TableScenery.Piece(scene, "dice_" + (i + 1), spots[i].X - 0.15f, spots[i].Y - 0.15f, 2f, i % 2 == 0 ? white : red);
    }

    /// <summary>The six squares under "Canvas/board", each made by <paramref name="square"/> and then dressed with its pattern.</summary>
    public static void Board(SceneObject canvas, Scene scene, TableScenery.SquareMaker square)
    {
        var white = Ui.Sprite(scene, FaceSprites[0]);
        var red = Ui.Sprite(scene, FaceSprites[1]);
        var board = Ui.Node(canvas, "board", 0, 0);
        for (var i = 0; i < Squares.Length; i++)
        {
            var (name, caption, redCoins) = Squares[i];
            var made = square(board, scene, name, i, "Board/square_xocdia", caption, 19);
            if (redCoins >= 0)
                Pattern(made, redCoins, white, red);
            else
                Ui.Label(made, "big", name == "chan" ? "CHẴN" : "LẺ", 0, 14, 124, 64, 36, Palette.LightGold, shadow: true);
        }
    }

    public static HistoryStripCtrl HistoryStrip(SceneObject canvas, Scene scene)
    {
        var beads = new[] { Ui.Sprite(scene, "History/bead_red"), Ui.Sprite(scene, "History/bead_white") };
        var tally = new[] { new TableScenery.TallyItem(beads[0], "CHẴN"), new TableScenery.TallyItem(beads[1], "LẺ") };
        return TableScenery.HistoryStrip(canvas, HistoryLook, 1, 24, beads, tally, tallyPerRow: 1);
    }

    /// <summary>One bead a round, red for chẵn and white for lẻ, with the number of red coins written on it.</summary>
    private static readonly HistoryLook HistoryLook = new(static red => red % 2, 2, [Palette.LightGold, Palette.DeepRed]);

    /// <summary>Four small coins showing the pattern a square pays on.</summary>
    private static void Pattern(SceneObject square, int redCoins, Sprite? white, Sprite? red)
    {
        for (var c = 0; c < 4; c++)
        {
            var x = (c % 2 - 0.5f) * 46;
            var y = 30 - c / 2 * 46;
            Ui.Picture(square, "coin" + c, x, y, 40, 40, c < redCoins ? red : white);
        }
    }
}
