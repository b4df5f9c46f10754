/*
 * Builds the popups that scenes share, and the parts other popups are made from. Frame gives a
 * root with a backdrop and a titled panel, and CloseButton puts the cross in that panel's corner;
 * a caller uses both with the same width and height and fills the panel in between. RatingPanel is
 * made in this way, while KeyHelpPanel and LoadingPanel make their own trees and come back
 * attached to a parent and hidden.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Popup trees: each lies over a dimmed backdrop that takes every tap beneath it.</summary>
internal static class Popups
{
    /// <summary>
    /// Entry i belongs to star i + 1, and RatingPanel reads one entry for each of its five stars,
    /// so the order and the count must match its loop.
    /// </summary>
    private static readonly Action<RatingCtrl>[] StarHandlers =
    [
        static r => Rate(r, static s => s.rate1()),
        static r => Rate(r, static s => s.rate2()),
        static r => Rate(r, static s => s.rate3()),
        static r => Rate(r, static s => s.rate4()),
        static r => Rate(r, static s => s.rate5()),
    ];

    /// <summary>Five stars, named "star_1" … "star_5"; a tapped star marks, then rates.</summary>
    public static SceneObject RatingPanel(ResourceLibrary resources)
    {
        var (root, panel) = Frame(resources, "RatingPanel", "Đánh giá trò chơi", 640, 400);
        var popupCtrl = root.AddComponent<PopupCtrl>();
        Ui.Label(panel, "question", "Bạn thấy Bầu Cua – Xóc Đĩa thế nào?", 0, 70, 560, 50, 28, Palette.TextOnCream);
        Ui.Label(panel, "hint", "Chạm vào số sao bạn muốn tặng", 0, -120, 560, 40, 22, Palette.Ink);
        var stars = new List<Button>();
        RatingCtrl? first = null;
        for (var i = 0; i < 5; i++)
        {
            // Centres run from -200 to 200 in steps of 100, with the third star at 0; at 88 wide,
            // neighbours are 12 apart.
            var star = Ui.Picture(panel, "star_" + (i + 1), (i - 2) * 100, -20, 88, 88, resources.Load<Sprite>("UI/star_on"));
            var rating = star.AddComponent<RatingCtrl>();
            // Each star has a RatingCtrl, but the list of buttons goes to the first one alone,
            // after the loop has filled it from left to right.
            first ??= rating;
            var button = star.AddComponent<Button>();
            button.Bind(rating, StarHandlers[i]);
            stars.Add(button);
        }
        first!.buttons = stars;
        CloseButton(resources, panel, 640, 400, popupCtrl, static p => p.closeBtnClick());
        return root;
    }

    /// <summary>
    /// ratingClick takes no argument, so the mark has to run first: it is what tells one star from
    /// another.
    /// </summary>
    private static void Rate(RatingCtrl star, Action<RatingCtrl> mark)
    {
        mark(star);
        star.ratingClick();
    }

    /// <summary>A popup: a backdrop, a parchment panel and its title; returns the root and the panel to fill.</summary>
    public static (SceneObject Root, SceneObject Panel) Frame(ResourceLibrary resources, string name, string title, float w, float h)
    {
        // The root has no parent and is not hidden. Callers put their controller on the root,
        // which also holds the backdrop, and their content on the panel.
        var root = new SceneObject(name);
        root.AddComponent<PopupLayer>();
        Ui.Backdrop(root, "backdrop");
        var panel = Ui.Picture(root, "panel", 0, 0, w, h, resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        Ui.Label(panel, "title", title, 0, h / 2 - 50, w - 120, 60, 40, Palette.DeepRed);
        return (root, panel);
    }

    /// <summary>
    /// Puts a 60-unit button 4 units in from the top and right edges: for 640 by 400 its centre is
    /// (286, 166). The width and height must be those given to Frame, or the button leaves the
    /// corner.
    /// </summary>
    public static void CloseButton<T>(ResourceLibrary resources, SceneObject panel, float w, float h, T target, Action<T> onTap) where T : Component =>
        Ui.Button(panel, "btn_close", w / 2 - 34, h / 2 - 34, 60, 60, resources.Load<Sprite>("UI/close"), target, onTap);

    /// <summary>
    /// Text for display only; no key is bound here, so a change to the real keys has to be repeated
    /// in this list. The panel's height follows the number of rows.
    /// </summary>
    private static readonly (string Keys, string Does)[] KeyList =
    [
        ("1 – 6", "đặt chip vào ô 1 đến 6"),
        ("← →", "chọn chip"),
        ("Space, Enter", "chạm vào bát"),
        ("Esc, Backspace", "quay lại"),
        ("S", "cửa hàng"),
        ("M", "tắt hoặc bật tiếng"),
        ("F11", "toàn màn hình"),
        ("Tab, Enter", "chọn nút rồi bấm"),
        ("F1", "ẩn hoặc hiện bảng này"),
    ];

    /// <summary>The list of keys, hidden at first; it takes no taps, so whatever lies beneath still works.</summary>
    public static SceneObject KeyHelpPanel(SceneObject parent)
    {
        const float rowHeight = 34;
        // The 70 units leave room for the title and a margin: nine rows give 70 + 306 = 376.
        var height = 70 + KeyList.Length * rowHeight;
        var panel = Ui.Picture(parent, "keyHelp", 0, 0, 560, height, null, Palette.Lacquer.WithAlpha(235));
        Ui.Label(panel, "title", "Phím tắt", 0, height / 2 - 30, 520, 40, 28, Palette.LightGold, shadow: true);
        for (var i = 0; i < KeyList.Length; i++)
        {
            // Rows go down from the top: with a height of 376 the first is centred at 118 and the
            // ninth at -154, whose lower edge, -171, is still 17 above the panel's bottom.
            var y = height / 2 - 70 - i * rowHeight;
            Ui.Label(panel, "keys_" + i, KeyList[i].Keys, -120, y, 240, rowHeight, 22, Palette.Gold, TextAlign.Right);
            Ui.Label(panel, "does_" + i, KeyList[i].Does, 150, y, 260, rowHeight, 22, Palette.Cream, TextAlign.Left);
        }
        panel.Hide();
        return panel;
    }

    /// <summary>A full-view panel with a spinning icon, shown while a scene loads.</summary>
    public static SceneObject LoadingPanel(SceneObject parent, ResourceLibrary resources)
    {
        var panel = new SceneObject("loadingPanel", parent);
        panel.AddComponent<PopupLayer>();
        Ui.Backdrop(panel, "backdrop", 200);
        var icon = Ui.Picture(panel, "icon", 0, 20, 110, 110, resources.Load<Sprite>("UI/loading"));
        Ui.Label(panel, "text", "Đang tải…", 0, -80, 400, 50, 32, Palette.LightGold);
        // Added once the icon exists, as the icon is what this controller works on.
        panel.AddComponent(new LoadingCtrl { icon = icon });
        panel.Hide();
        return panel;
    }
}
