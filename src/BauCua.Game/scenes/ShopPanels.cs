/*
 * Builds the two gold popups as object trees without a scene, which Templates registers as the
 * factories behind their prefab paths. Each root carries its own PopupCtrl and Purchaser, and the
 * buttons bind to those, so a popup needs no wiring from its opener. The shop takes its packs from
 * GoldCatalogue and its prices from the platform settings.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The gold shop and the plus button's offer: free gold for ads, and the five packs.</summary>
internal static class ShopPanels
{
    /// <summary>
    /// Paired by position with GoldCatalogue.Packs: entry i handles the tap on pack i. Reordering
    /// one list means reordering the other, and a sixth pack without a sixth handler would throw
    /// while the shop is being built.
    /// </summary>
    private static readonly Action<Purchaser>[] PackHandlers =
    [
        static p => p.shopItem1Click(),
        static p => p.shopItem2Click(),
        static p => p.shopItem3Click(),
        static p => p.shopItem4Click(),
        static p => p.shopItem5Click(),
    ];

    public static SceneObject ShopPanel(ResourceLibrary resources)
    {
        var (root, panel) = Popups.Frame(resources, "ShopPanel", "Cửa hàng vàng", 800, 560);
        Ui.Picture(panel, "bag", -210, 228, 64, 64, resources.Load<Sprite>("UI/shop"));
        root.AddComponent<ShopCtrl>();
        var popupCtrl = root.AddComponent<PopupCtrl>();
        var purchaser = root.AddComponent<Purchaser>();
        var red = resources.Load<Sprite>("UI/button_red");
        var gold = resources.Load<Sprite>("UI/button_gold");

        Ui.Button(panel, "btn_free", -190, 150, 340, 84, red, purchaser, static p => p.shopItem0Click(), "Vàng miễn phí", 30, Palette.TextOnRed);
        Ui.Label(panel, "free_hint", "Xem quảng cáo: +150.000 hoặc +500.000", -190, 92, 360, 30, 18, Palette.Ink);
        Ui.Button(panel, "btn_video", 190, 150, 340, 84, red, purchaser, static p => p.shopItem0aClick(), "Xem video", 30, Palette.TextOnRed);
        Ui.Label(panel, "video_hint", "Xem hết video: +500.000 vàng", 190, 92, 360, 30, 18, Palette.Ink);

        var prices = Platform.Current.Settings.Store.Prices;
        for (var i = 0; i < GoldCatalogue.Packs.Count; i++)
        {
            var (id, amount) = GoldCatalogue.Packs[i];
            // Three packs on the first row, two centred below: i = 0, 1, 2 give -250, 0, 250, and
            // i = 3, 4 give -250 + 125 = -125 and 0 + 125 = 125.
            var x = (i % 3 - 1) * 250f + (i >= 3 ? 125 : 0);
            var y = i < 3 ? -10f : -160f;
            var pack = Ui.Button(panel, "btn_" + id, x, y, 230, 110, gold, purchaser, PackHandlers[i]);
            Ui.Picture(pack, "coin", -80, 12, 44, 44, resources.Load<Sprite>("UI/coin_icon"));
            Ui.Label(pack, "gold", GoldText.Format(amount), 22, 14, 160, 40, 26, Palette.DeepRed);
            // A pack whose id has no price in the settings shows a dash and can still be tapped.
            Ui.Label(pack, "price", prices.GetValueOrDefault(id, "—"), 0, -30, 210, 32, 22, Palette.Ink);
        }
        Popups.CloseButton(resources, panel, 800, 560, popupCtrl, static p => p.closeShopBtnClick());
        return root;
    }

    /// <summary>The plus button's popup: its first label receives the offer's question.</summary>
    public static SceneObject NoMoneyPopup(ResourceLibrary resources)
    {
        var root = new SceneObject("Popup_NoMoney");
        var popupCtrl = root.AddComponent<PopupCtrl>();
        var purchaser = root.AddComponent<Purchaser>();
        Ui.Backdrop(root, "backdrop");
        var panel = Ui.Picture(root, "panel", 0, 0, 600, 340, resources.Load<Sprite>("UI/panel"), Palette.Parchment);
        // Must stay the first label added under the root, since the offer's question goes to the
        // first one.
        Ui.Label(panel, "message", "", 0, 60, 540, 70, 32, Palette.DeepRed);
        Ui.Label(panel, "reward", "+500.000 vàng", 0, 0, 400, 50, 30, Palette.Ink);
        Ui.Button(panel, "btn_watch", 0, -95, 280, 84, resources.Load<Sprite>("UI/button_red"), purchaser, static p => p.shopItem0aClick(), "Xem ngay", 32, Palette.TextOnRed);
        Popups.CloseButton(resources, panel, 600, 340, popupCtrl, static p => p.closeBtnClick());
        return root;
    }
}
