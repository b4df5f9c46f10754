using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The Bầu Cua table: three dice on the plate and the six picture squares.</summary>
internal static class BauCuaScene
{
    private static readonly (string Name, string Caption)[] Squares =
        [("nai", "NAI"), ("bau", "BẦU"), ("ga", "GÀ"), ("ca", "CÁ"), ("cua", "CUA"), ("tom", "TÔM")];

    public static void Build(Scene scene)
    {
        var (canvas, table) = TableScenery.Build<MainCtrl>(scene, "BẦU CUA");
        var faces = new[] { "Board/naiCube", "Board/caCube", "Board/tomCube" };
        var spots = new (float X, float Y)[] { (-1.45f, 1.0f), (1.45f, 1.0f), (0, -1.45f) };
        for (var i = 0; i < 3; i++)
            TableScenery.Piece(scene, "dice" + (i + 1), spots[i].X, spots[i].Y, 2.75f, Ui.Sprite(scene, faces[i]));

        var board = Ui.Node(canvas, "board", 0, 0);
        for (var i = 0; i < Squares.Length; i++)
            TableScenery.Square<BoardCtrl>(board, scene, Squares[i].Name, i, "Board/square_" + Squares[i].Name, Squares[i].Caption, 30);

        var faceSprites = Squares.Select(s => Ui.Sprite(scene, "Board/" + s.Name + "Cube")).ToList();
        var tally = faceSprites.Select(f => new TableScenery.TallyItem(f, null)).ToList();
        table.history_strip = TableScenery.HistoryStrip(canvas, HistoryLook, 3, 24, faceSprites, tally, tallyPerRow: 3);
    }

    /// <summary>Each die shows its face; the tally counts every face.</summary>
    private static readonly HistoryLook HistoryLook = new(static face => face, 6);
}
