using BauCua.Engine;

namespace BauCua.Game;

/// <summary>A promoted app's button; its object's name is the app's store package.</summary>
public sealed class PromotionItemCtrl : Component
{
    public void itemClick()
    {
        var name = Object.Name;
        Log.Info("PackageName : " + name);
        Platform.Current.System.OpenUrl("market://details?id=" + name);
    }
}
