using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Popup trees: each lies over a dimmed backdrop that takes every tap beneath it.</summary>
internal static class Popups
{
    public static SceneObject RatingPanel(ResourceLibrary resources)
    {
        var (root, panel) = Frame(resources, "RatingPanel", "Đánh giá trò chơi", 600, 380);
        var popupCtrl = root.AddComponent<PopupCtrl>();
        Ui.Label(panel, "question", "Bạn có thích Bầu Cua – Xóc Đĩa không?", 0, 40, 520, 60, 28, Palette.TextOnCream);
        CloseButton(resources, panel, 600, 380, popupCtrl, static p => p.closeBtnClick());
        return root;
    }

    public static SceneObject ShopPanel(ResourceLibrary resources)
    {
        var (root, panel) = Frame(resources, "ShopPanel", "Cửa hàng vàng", 760, 520);
        root.AddComponent<ShopCtrl>();
        var popupCtrl = root.AddComponent<PopupCtrl>();
        CloseButton(resources, panel, 760, 520, popupCtrl, static p => p.closeShopBtnClick());
        return root;
    }

    /// <summary>A backdrop, a parchment panel and its title; returns the root and the panel to fill.</summary>
    public static (SceneObject Root, SceneObject Panel) Frame(ResourceLibrary resources, string name, string title, float w, float h)
    {
        var root = new SceneObject(name);
        Ui.Backdrop(root, "backdrop");
        var panel = Ui.Picture(root, "panel", 0, 0, w, h, resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        Ui.Label(panel, "title", title, 0, h / 2 - 50, w - 120, 60, 40, Palette.DeepRed);
        return (root, panel);
    }

    private static void CloseButton(ResourceLibrary resources, SceneObject panel, float w, float h, PopupCtrl target, Action<PopupCtrl> onTap) =>
        Ui.Button(panel, "btn_close", w / 2 - 34, h / 2 - 34, 60, 60, resources.Load<Sprite>("UI/close"), target, onTap);

    /// <summary>A full-view panel with a spinning icon, shown while a scene loads.</summary>
    public static SceneObject LoadingPanel(SceneObject parent, ResourceLibrary resources)
    {
        var panel = new SceneObject("loadingPanel", parent);
        Ui.Backdrop(panel, "backdrop", 200);
        var icon = Ui.Picture(panel, "icon", 0, 20, 110, 110, resources.Load<Sprite>("UI/loading"));
        Ui.Label(panel, "text", "Đang tải…", 0, -80, 400, 50, 32, Palette.LightGold);
        panel.AddComponent(new LoadingCtrl { icon = icon });
        panel.Hide();
        return panel;
    }
}
