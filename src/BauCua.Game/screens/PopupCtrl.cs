using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The current-game selector and the open-popup slot, shared by every scene, and the two close
/// handlers that popups' close buttons are bound to.
/// </summary>
public sealed class PopupCtrl : Component
{
    public const int GAME_BAUCUA = 0;
    public const int GAME_XOCDIA = 1;

    /// <summary>The table visited last; the menu keeps naming it.</summary>
    public static int game;

    /// <summary>The one popup regarded as open. A destroyed popup reads as empty; a hidden one still counts.</summary>
    public static Ref<SceneObject> popup;

    static PopupCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        game = GAME_BAUCUA;
        popup = Ref<SceneObject>.Empty;
    }

    /// <summary>Destroys the open popup; the slot then reads empty by itself.</summary>
    public void closeBtnClick() => popup.Value?.Destroy();

    /// <summary>Hides the open popup, so a scene's own shop panel can be shown again, and clears the slot.</summary>
    public void closeShopBtnClick()
    {
        popup.Value?.Hide();
        popup = Ref<SceneObject>.Empty;
    }
}
