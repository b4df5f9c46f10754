using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The object templates the game clones, registered at the paths the code loads them from.</summary>
internal static class Templates
{
    public static readonly string[] ChipNames = ["10k", "20k", "50k", "100k", "200k", "500k"];

    public static void RegisterAll(ResourceLibrary resources)
    {
        for (var i = 0; i < ChipNames.Length; i++)
        {
            var index = i;
            resources.RegisterTemplate("Prefabs/" + ChipNames[i], () => Chip(resources, index));
        }
        resources.RegisterTemplate("Prefabs/limitTxt", () => Notice("limitTxt", "Tối đa 6 chip mỗi ván!"));
        resources.RegisterTemplate("Prefabs/outmoneyTxt", () => Notice("outmoneyTxt", "Không đủ vàng để đặt!"));
        resources.RegisterTemplate("Prefabs/wingold_lb", WinNotice);
        resources.RegisterTemplate("Rating/Prefabs/RatingPanel", () => Popups.RatingPanel(resources));
        resources.RegisterTemplate("Shop/Prefabs/ShopPanel", () => ShopPanels.ShopPanel(resources));
        resources.RegisterTemplate("Prefabs/Popup_NoMoney", () => ShopPanels.NoMoneyPopup(resources));
        resources.RegisterTemplate(MoreGamePanel.ItemPath, () => MoreGamePanel.Item(resources));
        resources.RegisterTemplate(MoreGamePanel.Path, () => MoreGamePanel.ForPopupSlot(resources));
        resources.RegisterTemplate(FriendsPopupCtrl.TEMPLATE, () => FriendsPopup.Build(resources));
        // What a friends' table's server said: longer words, left up longer to read, over the board the
        // player tapped and low enough that in rising it stays clear of the seats across the top.
        resources.RegisterTemplate(RoomNotice.Path, () => Notice("roomNotice", "", width: 640, fontSize: 30, lifeTime: 1.8f, speed: 1.2f, x: 310, y: -20));
    }

    /// <summary>A chip as laid on a square: in the square's upper right, above the square's name.</summary>
    private static SceneObject Chip(ResourceLibrary resources, int index)
    {
        var chip = new SceneObject(ChipNames[index]) { LocalPosition = new(36, 40, 0) };
        chip.AddComponent(new Image { Sprite = resources.Load<Sprite>("Chips/" + ChipNames[index]), Size = new(58, 58) });
        ChipCaption(chip, index, 58);
        return chip;
    }

    /// <summary>The value written on a chip, "10K" … "500K".</summary>
    public static void ChipCaption(SceneObject chip, int index, float size) =>
        Ui.Label(chip, "value", ChipNames[index].ToUpperInvariant(), 0, 0, size, size * 0.5f, size * 0.3f, Palette.Ink);

    /// <summary>A floating notice at the top of the view; it carries its own canvas, being cloned at the scene root.</summary>
    private static SceneObject Notice(string name, string text, float width = 620, float fontSize = 36, float lifeTime = 1.2f, float speed = 1.5f, float x = 0, float y = 150)
    {
        var notice = new SceneObject(name) { LocalPosition = new(x, y, 0) };
        notice.AddComponent<Canvas>();
        notice.AddComponent(new Image { Size = new(width, 70), Color = Palette.Lacquer.WithAlpha(220) });
        Ui.Label(notice, "text", text, 0, 0, width - 20, 70, fontSize, Palette.LightGold, shadow: true);
        notice.AddComponent(new FloatNotifyCtrl { life_time = lifeTime, speed = speed });
        return notice;
    }

    /// <summary>The win amount, rising over the plate.</summary>
    private static SceneObject WinNotice()
    {
        var notice = new SceneObject("wingold_lb") { LocalPosition = new(TableLayout.PlateX, TableLayout.PlateY + 40, 0) };
        notice.AddComponent(new TextLabel { Text = "+0", FontSize = 64, Box = new(420, 90), Color = Palette.LightGold, Shadow = true });
        notice.AddComponent(new FloatNotifyCtrl { life_time = 1.5f, speed = 2f });
        return notice;
    }
}
