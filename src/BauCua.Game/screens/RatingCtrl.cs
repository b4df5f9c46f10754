using System.Globalization;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// A star of the rating popup. The stars up to the tapped one dim; four or five stars open the
/// game's store page; any star closes the popup.
/// </summary>
public sealed class RatingCtrl : Component
{
    /// <summary>The popup's five star buttons, one star first; one star of the popup carries the list.</summary>
    public List<Button> buttons = [];

    /// <summary>The stars of the popup opened last.</summary>
    public static List<Button> rating_buttons = [];

    static RatingCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => rating_buttons = [];

    public override void OnStart()
    {
        if (buttons.Count > 0)
            rating_buttons = buttons;
    }

    public void rate1() => rate(0);

    public void rate2() => rate(1);

    public void rate3() => rate(2);

    public void rate4() => rate(3);

    public void rate5() => rate(4);

    private static void rate(int star)
    {
        for (var index = 0; index <= star && index < rating_buttons.Count; index++)
            rating_buttons[index].interactable = false;
    }

    public void ratingClick()
    {
        var name = Object.Name;
        Log.Info("ratingClick   : " + name);
        var pieces = name.Split('_');
        if (pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stars))
        {
            if (stars > 3)
                Platform.Current.System.OpenUrl("market://details?id=" + Platform.Current.Settings.Store.PackageId);
        }
        else
        {
            Log.Warning("ratingClick: no star number in '" + name + "'");
        }
        if (PopupCtrl.popup.Value is { } open)
        {
            open.Destroy();
            PopupCtrl.popup = Ref<SceneObject>.Empty;
        }
    }

    public void closeBtn()
    {
    }
}
