using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu's buttons: the two tables, the shop, the rating popup, and the switch to a table.</summary>
public sealed class MenuCtrl : Component
{
    public const string SCENE = "menu";

    /// <summary>The rating popup, loaded once per process; the tables clone it too.</summary>
    public static Template? RATING_POPUP;

    public static Ref<SceneObject> canvas;

    public SceneObject? loadingPanel;
    public SceneObject? shopPanel;

    static MenuCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        RATING_POPUP = null;
        canvas = Ref<SceneObject>.Empty;
    }

    public override void OnStart()
    {
        RATING_POPUP ??= Runtime.Resources.Load<Template>("Rating/Prefabs/RatingPanel");
        if (canvas.IsEmpty)
            canvas = Scene.Find("Canvas");
    }

    public void rateClick()
    {
        // Without its template or a canvas there is nothing to open; the button then does nothing.
        if (RATING_POPUP is null || !canvas.TryGet(out var parent))
            return;
        PopupCtrl.popup = Runtime.Clone(RATING_POPUP, parent);
    }

    public void shopClick()
    {
        // The shop's ad offers close it by destroying it; the next visit gets a new one.
        if (shopPanel is null || shopPanel.IsDestroyed)
            shopPanel = NewShopPanel();
        shopPanel?.Show();
        PopupCtrl.popup = shopPanel;
    }

    private SceneObject? NewShopPanel() =>
        Runtime.Resources.Load<Template>("Shop/Prefabs/ShopPanel") is { } template && canvas.TryGet(out var parent)
            ? Runtime.Clone(template, parent)
            : null;

    public void playClick()
    {
        loadingPanel?.Show();
        RunTask(LoadYourAsyncScene());
    }

    public void playXocDiaClick()
    {
        loadingPanel?.Show();
        RunTask(LoadXocDiaAsyncScene());
    }

    public IEnumerator<Wait> LoadYourAsyncScene() => SwitchTo(MainCtrl.SCENE);

    public IEnumerator<Wait> LoadXocDiaAsyncScene() => SwitchTo(MainXocDiaCtrl.SCENE);

    private IEnumerator<Wait> SwitchTo(string sceneName)
    {
        var load = Runtime.Scenes.LoadAsync(sceneName);
        while (!load.IsDone)
            yield return Wait.NextFrame;
        if (loadingPanel is { IsDestroyed: false })
            loadingPanel.Hide();
    }
}
