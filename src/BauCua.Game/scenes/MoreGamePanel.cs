using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The more-games panel: two large featured buttons on the left, the grid on the right, three rows
/// in sight and the rest reached by scrolling, each picture under a gold frame. Its close button
/// is bound to whichever controller opens it.
/// </summary>
internal static class MoreGamePanel
{
    public const string Path = "MyPromotions/Prefabs/MoreGame";
    public const string ItemPath = "MyPromotions/Prefabs/PromotionItem";

    private const float Width = 1120;
    private const float Height = 640;
    private const float FeaturedSize = 250;
    private const float ItemSize = 140;

    /// <summary>The grid's window: three columns and three rows of 160, under its title.</summary>
    private static readonly System.Numerics.Vector2 GridSight = new(500, 480);
    private const float GridY = -40;

    /// <summary>The tables' panel: its own <see cref="PopupCtrl"/> closes it through the shared popup slot.</summary>
    public static SceneObject ForPopupSlot(ResourceLibrary resources) =>
        Build(resources, static root => root.AddComponent<PopupCtrl>(), static p => p.closeBtnClick());

    /// <summary>A panel whose close button calls <paramref name="onClose"/> on the controller <paramref name="closer"/> gives for its root.</summary>
    public static SceneObject Build<T>(ResourceLibrary resources, Func<SceneObject, T> closer, Action<T> onClose) where T : Component
    {
        var (root, panel) = Popups.Frame(resources, "MoreGame", "Trò chơi khác", Width, Height);
        var ctrl = root.AddComponent<MoreGameCtrl>();
        Ui.Label(panel, "featured_title", "Nổi bật", -245, 215, 500, 36, 26, Palette.DeepRed);
        Ui.Label(panel, "grid_title", "Thêm trò chơi", 260, 215, 480, 36, 26, Palette.DeepRed);
        ctrl.hotButton = AppButton(resources, panel, "hotButton", -380, -30, FeaturedSize);
        ctrl.hotButton2 = AppButton(resources, panel, "hotButton2", -110, -30, FeaturedSize);
        var grid = Ui.Node(panel, "grid", 260, GridY);
        grid.AddComponent<RectMask>().Size = GridSight;
        ctrl.container = Ui.Node(grid, "list", 0, GridSight.Y / 2);
        grid.AddComponent(new ScrollView { Content = ctrl.container });
        ctrl.PROMOTION_ITEM_TEMPLATE = resources.Load<Template>(ItemPath);
        Popups.CloseButton(resources, panel, Width, Height, closer(root), onClose);
        return root;
    }

    /// <summary>One grid button, at the place of the grid's first (below the list's top edge): the others are laid out from it.</summary>
    public static SceneObject Item(ResourceLibrary resources) => AppButton(resources, null, "PromotionItem", -160, -GridStepHalf, ItemSize);

    private const float GridStepHalf = MoreGameCtrl.GridStep / 2;

    private static SceneObject AppButton(ResourceLibrary resources, SceneObject? parent, string name, float x, float y, float size)
    {
        var button = new SceneObject(name, parent) { LocalPosition = new(x, y, 0) };
        button.AddComponent(new Image { Size = new(size, size) });
        var ctrl = button.AddComponent<PromotionItemCtrl>();
        button.AddComponent<Button>().Bind(ctrl, static p => p.itemClick());
        Ui.Picture(button, "frame", 0, 0, size + 8, size + 8, resources.Load<Sprite>("UI/picture_frame"));
        return button;
    }
}
