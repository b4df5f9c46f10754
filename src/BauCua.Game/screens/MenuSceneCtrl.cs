using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu's start-up: reads the saved progress and applies the rating button's rule.</summary>
public sealed class MenuSceneCtrl : Component
{
    public SceneObject? ratingBtn;

    public override void OnStart()
    {
        MoneyCtrl.loadLocalInfo();
        Log.Info("MoneyCtrl.win_count     " + MoneyCtrl.win_count);
        if (MoneyCtrl.win_count > MoneyCtrl.WIN_SHOW_RATING)
            ratingBtn?.Hide();
    }
}
