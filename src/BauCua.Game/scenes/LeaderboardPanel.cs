using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A table's leaderboard panel: a scrolling list whose first three rows have their own gold,
/// silver and bronze designs, and plain rows below them, each with name, total, rank and portrait.
/// </summary>
internal static class LeaderboardPanel
{
    private const float Width = 820;
    private const float Height = 600;
    private const float ListWidth = 760;
    private const float ListHeight = 450;
    private const float RowWidth = 740;
    private const float RowHeight = 112;

    /// <summary>Where a row of that rank (1-based) sits in the list; plain rows follow 123 units apart from rank 4.</summary>
    private static float RowY(int rank) => -RowHeight / 2 - 6 - (rank - 1) * TopPanelCtrl.ROW_SPACING;

    private static readonly Color32[] RankTints = [Color32.FromHex(0xF6D77A), Color32.FromHex(0xDCE1E8), Color32.FromHex(0xE9B98A)];

    public static SceneObject Build(SceneObject canvas, ResourceLibrary resources, SceneCtrl sceneCtrl)
    {
        var (panel, frame) = Popups.Frame(resources, "topPanel", "Bảng xếp hạng", Width, Height);
        panel.SetParent(canvas);
        var list = Ui.Node(frame, "list", 0, -40);
        list.AddComponent(new Image { Size = new Vector2(ListWidth, ListHeight), Color = Palette.Ink.WithAlpha(28) });
        list.AddComponent<RectMask>().Size = new Vector2(ListWidth, ListHeight);
        var contents = Ui.Node(list, "contents", 0, ListHeight / 2);
        list.AddComponent(new ScrollView { Content = contents });
        panel.AddComponent(new TopPanelCtrl
        {
            contents = contents,
            itemTemplate1 = new Template("Leaderboard/rank1", RankRow(resources, 1)),
            itemTemplate2 = new Template("Leaderboard/rank2", RankRow(resources, 2)),
            itemTemplate3 = new Template("Leaderboard/rank3", RankRow(resources, 3)),
            itemTemplate = new Template("Leaderboard/row", PlainRow(resources)),
            downloadTemplate = new Template("Leaderboard/avatar", Avatar(resources)),
        });
        Ui.Button(frame, "btn_close", Width / 2 - 34, Height / 2 - 34, 60, 60, resources.Load<Sprite>("UI/close"), sceneCtrl, static c => c.closeTopClick());
        panel.Hide();
        return panel;
    }

    /// <summary>
    /// Rows are read by their order: image 0 is the row, image 1 the portrait frame; label 0 the
    /// name, label 1 the total and, in plain rows, label 2 the rank.
    /// </summary>
    private static SceneObject Row(ResourceLibrary resources, string name, int rank, Color32 tint)
    {
        var row = new SceneObject(name) { LocalPosition = new Vector3(0, RowY(rank), 0) };
        row.AddComponent(new Image { Sprite = resources.Load<Sprite>("UI/panel"), Size = new Vector2(RowWidth, RowHeight), Color = tint });
        Ui.Picture(row, "avatar", -250, 0, 84, 84, resources.Load<Sprite>("UI/avatar"));
        Ui.Label(row, "name", "", 30, 0, 330, 50, 30, Palette.Ink, TextAlign.Left);
        Ui.Label(row, "total", "", 250, 0, 170, 50, 30, Palette.DeepRed, TextAlign.Right);
        return row;
    }

    private static SceneObject RankRow(ResourceLibrary resources, int rank)
    {
        var row = Row(resources, "rank" + rank, rank, RankTints[rank - 1]);
        var medal = Ui.Picture(row, "medal", -330, 0, 72, 72, resources.Load<Sprite>("UI/medal_" + rank));
        Ui.Label(medal, "number", rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, 40, 40, 32, Palette.Ink, shadow: false);
        return row;
    }

    private static SceneObject PlainRow(ResourceLibrary resources)
    {
        var row = Row(resources, "row", 4, Palette.Cream);
        Ui.Label(row, "rank", "", -330, 0, 72, 50, 32, Palette.Ink);
        return row;
    }

    /// <summary>The downloaded portrait, over the frame; it shows the stand-in portrait until its picture arrives.</summary>
    private static SceneObject Avatar(ResourceLibrary resources)
    {
        var avatar = new SceneObject("picture");
        avatar.AddComponent(new Image { Sprite = resources.Load<Sprite>("UI/avatar"), Size = new Vector2(76, 76) });
        avatar.AddComponent<AvatarCtrl>();
        return avatar;
    }
}
