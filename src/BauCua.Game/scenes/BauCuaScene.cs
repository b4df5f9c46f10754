using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The Bầu Cua table: three dice on the plate and the six picture squares.</summary>
internal static class BauCuaScene
{
    private static readonly (string Name, string Caption)[] Squares =
        [("nai", "NAI"), ("bau", "BẦU"), ("ga", "GÀ"), ("ca", "CÁ"), ("cua", "CUA"), ("tom", "TÔM")];

    /// <summary>The sprite of each face of a die, 0 to 5.</summary>
    public static readonly string[] FaceSprites = [.. Squares.Select(s => "Board/" + s.Name + "Cube")];

    public static void Build(Scene scene)
    {
        var (canvas, table) = TableScenery.Build<MainCtrl>(scene, "BẦU CUA");
        Pieces(scene);
        Board(canvas, scene, TableScenery.Square<BoardCtrl>);
        table.history_strip = HistoryStrip(canvas, scene);
    }

    /// <summary>The three dice under the bowl, "dices/dice1" to "dices/dice3".</summary>
    public static void Pieces(Scene scene)
    {
        var faces = new[] { "Board/naiCube", "Board/caCube", "Board/tomCube" };
        var spots = new (float X, float Y)[] { (-1.45f, 1.0f), (1.45f, 1.0f), (0, -1.45f) };
        for (var i = 0; i < 3; i++)
            TableScenery.Piece(scene, "dice" + (i + 1), spots[i].X, spots[i].Y, 2.75f, Ui.Sprite(scene, faces[i]));
    }

    /// <summary>The six picture squares under "Canvas/board", each made by <paramref name="square"/>.</summary>
    public static void Board(SceneObject canvas, Scene scene, TableScenery.SquareMaker square)
    {
        var board = Ui.Node(canvas, "board", 0, 0);
        for (var i = 0; i < Squares.Length; i++)
            square(board, scene, Squares[i].Name, i, "Board/square_" + Squares[i].Name, Squares[i].Caption, 30);
    }

    public static HistoryStripCtrl HistoryStrip(SceneObject canvas, Scene scene)
    {
        var faceSprites = FaceSprites.Select(path => Ui.Sprite(scene, path)).ToList();
        var tally = faceSprites.Select(f => new TableScenery.TallyItem(f, null)).ToList();
        return TableScenery.HistoryStrip(canvas, HistoryLook, 3, 24, faceSprites, tally, tallyPerRow: 3);
    }

    /// <summary>Each die shows its face; the tally counts every face.</summary>
    private static readonly HistoryLook HistoryLook = new(static face => face, 6);
}
