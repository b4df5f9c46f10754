using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The buttons around a dice table: back, more games, the plus button, the leaderboard and the fan page.</summary>
public sealed class SceneCtrl : Component
{
    public const string FacebookPackage = "com.facebook.katana";

    public static Ref<SceneObject> canvas;
    public static Template? MOREGAME_TEMPLATE;
    public static Template? NOMONEY_POPUP;

    public SceneObject? topPanel;

    static SceneCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        canvas = Ref<SceneObject>.Empty;
        MOREGAME_TEMPLATE = null;
        NOMONEY_POPUP = null;
    }

    public override void OnStart()
    {
        if (canvas.IsEmpty)
            canvas = Scene.Find("Canvas");
        MOREGAME_TEMPLATE ??= Runtime.Resources.Load<Template>("MyPromotions/Prefabs/MoreGame");
        NOMONEY_POPUP ??= Runtime.Resources.Load<Template>("Prefabs/Popup_NoMoney");
    }

    /// <summary>Loads the Bầu Cua table at once, with no loading panel.</summary>
    public void playClick() => Runtime.Scenes.Load(MainCtrl.SCENE);

    /// <summary>Back to the menu at once.</summary>
    public void backClick() => Runtime.Scenes.Load(MenuCtrl.SCENE);

    public void moreGameClick()
    {
        // Without its template the button has nothing to open.
        if (!PopupCtrl.popup.IsEmpty || MOREGAME_TEMPLATE is null || !canvas.TryGet(out var parent))
            return;
        PopupCtrl.popup = Runtime.Clone(MOREGAME_TEMPLATE, parent);
    }

    /// <summary>Offers gold for watching an ad.</summary>
    public void plusClick()
    {
        if (NOMONEY_POPUP is null || !PopupCtrl.popup.IsEmpty || !canvas.TryGet(out var parent))
            return;
        var popup = Runtime.Clone(NOMONEY_POPUP, parent);
        PopupCtrl.popup = popup;
        var labels = new List<TextLabel>();
        popup.GetComponentsInSubtree(labels, includeHidden: false);
        Log.Info("plusClick  " + labels.Count);
        if (labels.Count > 0)
            labels[0].Text = "Xem quảng cáo nhận tiền ngay?";
    }

    public void topClick() => topPanel?.Show();

    public void closeTopClick()
    {
        topPanel?.GetComponent<TopPanelCtrl>()?.Close();
        topPanel?.Hide();
        TopPanelCtrl.hasPopup = false;
    }

    public void fanpageClick()
    {
        var fanPage = Platform.Current.Settings.FanPage;
        Platform.Current.System.OpenUrl(checkPackageAppIsPresent(FacebookPackage) ? "fb://page/" + fanPage.PageId : fanPage.WebUrl);
    }

    /// <summary>Whether an app with this package name is installed.</summary>
    public static bool checkPackageAppIsPresent(string package)
    {
        var installed = Platform.Current.System.InstalledPackages;
        for (var index = 0; index < installed.Count; index++)
        {
            if (installed[index] == package)
                return true;
        }
        return false;
    }
}
