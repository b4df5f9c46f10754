/*
 * Assembles the menu on a single canvas: controllers first, then the pictures and buttons that
 * bind to them, then the panels those controllers open. Build runs top to bottom and calls a
 * helper for each feature that has its own controller, such as music, more games and the lucky
 * draw. The helpers return nothing; they attach their objects to the canvas and store the needed
 * references in the controllers. The login button is added only when a login component is found.
 * ScrollingNotice is public so that other scenes can lay the same band at a height of their own.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu: the title, the two tables, the shop, the rating popup, more games and the lucky draw.</summary>
internal static class MenuScene
{
    public static void Build(Scene scene)
    {
        var resources = scene.Runtime.Resources;
        var canvas = scene.Add("Canvas");
        canvas.AddComponent<Canvas>();
        Ui.Picture(canvas, "background", 0, 0, 1280, 720, Ui.Sprite(scene, "Board/table"));
        // Both controllers have to exist before the widgets below, since the buttons take menuCtrl
        // as their target and the rating button is stored in menuSceneCtrl.
        var menuCtrl = canvas.AddComponent<MenuCtrl>();
        var menuSceneCtrl = canvas.AddComponent<MenuSceneCtrl>();
        canvas.AddComponent(new AudioCtrl { music = resources.Load<AudioClip>(SoundBook.MusicPath) });
        canvas.AddComponent<LocalNotifyCtrl>();

        Ui.Picture(canvas, "lantern_left", -540, 190, 110, 165, Ui.Sprite(scene, "UI/lantern"));
        Ui.Picture(canvas, "lantern_right", 540, 190, 110, 165, Ui.Sprite(scene, "UI/lantern"));
        var banner = Ui.Picture(canvas, "banner", 0, 215, 820, 200, Ui.Sprite(scene, "UI/menu_title"));
        Ui.Label(banner, "title", "BẦU CUA · XÓC ĐĨA", 0, 8, 620, 90, 48, Palette.LightGold, shadow: true);

        Ui.Picture(canvas, "die_picture", -210, 50, 96, 96, Ui.Sprite(scene, "Board/cuaCube"));
        Ui.Button(canvas, "btn_baucua", -210, -50, 320, 96, Ui.Sprite(scene, "UI/button_red"), menuCtrl, static m => m.playClick(), "BẦU CUA", 40, Palette.TextOnRed);
        // The coins sit at 185 and 235, so the pair is centred on 210 above its button, as the die
        // is above the other. At 70 wide and 50 apart they overlap by 20.
        Ui.Picture(canvas, "coin_picture_red", 185, 50, 70, 70, Ui.Sprite(scene, "Board/dice_2"));
        Ui.Picture(canvas, "coin_picture_white", 235, 50, 70, 70, Ui.Sprite(scene, "Board/dice_1"));
        Ui.Button(canvas, "btn_xocdia", 210, -50, 320, 96, Ui.Sprite(scene, "UI/button_red"), menuCtrl, static m => m.playXocDiaClick(), "XÓC ĐĨA", 40, Palette.TextOnRed);

        var shopButton = Ui.Button(canvas, "btn_shop", -130, -185, 240, 80, Ui.Sprite(scene, "UI/button_gold"), menuCtrl, static m => m.shopClick(), "Cửa hàng", 32, Palette.TextOnCream);
        // Created after the shop button because it needs the reference to it.
        canvas.AddComponent(new KeyboardCtrl { shopButton = shopButton });
        var rating = Ui.Button(canvas, "btn_rating", 130, -185, 240, 80, Ui.Sprite(scene, "UI/button_gold"), menuCtrl, static m => m.rateClick(), "Đánh giá", 32, Palette.TextOnCream);
        menuSceneCtrl.ratingBtn = rating;
        LoginButton(canvas, scene);

        // Above the banner strip that the ad network lays along the bottom edge.
        ScrollingNotice(canvas, -272);
        TableScenery.Sounds(canvas, scene);
        TableScenery.SoundButton(canvas, scene, 588, 300, 64);
        // At 64 wide, this button covers 480 to 544 and the speaker 556 to 620, leaving 12 between
        // them.
        MusicButton(canvas, scene, 512, 300, 64);
        Ui.Label(canvas, "version", "v" + GameVersion.Short, -505, -318, 200, 20, 16, Palette.Cream.WithAlpha(150), TextAlign.Left);
        MoreGames(canvas, scene);
        FriendsPopup.MenuButton(canvas, scene);
        LuckyDraw(canvas, scene);

        // ShopPanel is given no canvas, so the panel is attached and hidden here; the loading
        // panel below receives the canvas as an argument instead.
        var shop = ShopPanels.ShopPanel(resources);
        shop.SetParent(canvas);
        shop.Hide();
        menuCtrl.shopPanel = shop;
        menuCtrl.loadingPanel = Popups.LoadingPanel(canvas, resources);
    }

    /// <summary>The "Nhạc" toggle, left of the speaker, its name left of it.</summary>
    private static void MusicButton(SceneObject canvas, Scene scene, float x, float y, float size)
    {
        // Put together by hand because the controller lives on the button's own object, which must
        // exist before anything can be bound to it. The picture starts without a sprite; the
        // controller holds the on and off ones.
        var button = Ui.Picture(canvas, "btn_music", x, y, size, size, null);
        var ctrl = button.AddComponent(new MusicButtonCtrl { musicOn = Ui.Sprite(scene, "UI/music_on"), musicOff = Ui.Sprite(scene, "UI/music_off") });
        button.AddComponent<Button>().Bind(ctrl, static c => c.musicClick());
        // The 60-wide caption is centred 30 left of the button's edge, so the two touch: with x
        // 512 and size 64 it covers 420 to 480.
        Ui.Label(canvas, "music_caption", MusicButtonCtrl.CAPTION, x - size / 2 - 30, y, 60, 28, 20, Palette.Cream, shadow: true);
    }

    /// <summary>The feed's controller with its button, under the right lantern, and its own variant of the panel.</summary>
    private static void MoreGames(SceneObject canvas, Scene scene)
    {
        var promotion = canvas.AddComponent(new PromotionCtr { canvas = canvas });
        // The first lambda ignores the panel's root and returns promotion, so closing goes to this
        // controller rather than to the PopupCtrl that the tables' variant adds. It captures
        // promotion, which is why the template is set after the controller is created and not in
        // its initialiser.
        promotion.moreTemplate = new Template(MoreGamePanel.Path, MoreGamePanel.Build(scene.Runtime.Resources, _ => promotion, static p => p.closeBtnClick()));
        Ui.Button(canvas, "btn_moregame", 485, -20, 184, 62, Ui.Sprite(scene, "UI/button_gold"), promotion, static p => p.MoreGameClick(), "Game khác", 25, Palette.TextOnCream);
    }

    /// <summary>The envelope under the left lantern, hidden until a draw shows it, and the draw's panel.</summary>
    private static void LuckyDraw(SceneObject canvas, Scene scene)
    {
        // Kept on the canvas, not on the button, so hiding the button does not hide the object
        // that carries the controller.
        var luckyDraw = canvas.AddComponent<EventBtnCtrl>();
        var button = Ui.Button(canvas, "btn_event", -540, 0, 110, 110, Ui.Sprite(scene, "UI/event"), luckyDraw, static e => e.onShowClick());
        Ui.Label(button, "caption", "Bốc thăm", 0, -70, 160, 30, 22, Palette.LightGold, shadow: true);
        button.Hide();
        luckyDraw.eventBtn = button;
        luckyDraw.panel = LuckyDrawPanel.Build(canvas, scene.Runtime.Resources).panel;
    }

    /// <summary>Bound to the login class on the services object, which the menu finds before it has started.</summary>
    private static void LoginButton(SceneObject canvas, Scene scene)
    {
        // Leaves the menu without a login button when either the services object or its login
        // component is missing. The search happens once per build, so a login component added
        // later gets no button on this menu.
        if (scene.Runtime.Overlay.Root.FindChild(GameBoot.ServicesName)?.GetComponent<BackendFacebookLogin>() is not { } login)
            return;
        var button = Ui.Button(canvas, "btn_login", -500, 318, 240, 64, Ui.Sprite(scene, "UI/button_gold"), login, static l => l.doLogin(), LoginButtonCtrl.CAPTION, 26, Palette.TextOnCream);
        // Takes the text label that Ui.Button made under the name "label"; renaming that child
        // would break this lookup.
        button.AddComponent(new LoginButtonCtrl { caption = button.FindChild("label")!.GetComponent<TextLabel>() });
    }

    /// <summary>The greeting that runs along a band of the screen, on the menu and at the tables.</summary>
    public static void ScrollingNotice(SceneObject canvas, float y)
    {
        var band = Ui.Picture(canvas, "notice_band", 0, y, 1280, 40, null, Palette.Lacquer.WithAlpha(170));
        // Positioned relative to the band, so y moves both. The 1100-wide box starts centred at
        // 700, to the right of the middle, and NotifyCtrl is given its step setting when the band
        // is built.
        var notice = Ui.Node(band, "notice", 700, 0);
        notice.AddComponent(new TextLabel
        {
            Text = "Chúc mừng năm mới! An khang thịnh vượng – vạn sự như ý. Chơi vui, vàng về đầy túi!",
            Box = new(1100, 40),
            FontSize = 24,
            Color = Palette.LightGold,
        });
        notice.AddComponent(new NotifyCtrl { step_frames = Platform.Current.Settings.Screens.NoticeStepFrames });
    }
}
