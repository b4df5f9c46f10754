using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu's "Chơi cùng bạn bè" button: it opens the popup, or, while the player has a seat, goes back to that table.</summary>
public sealed class FriendsButtonCtrl : Component
{
    public const string CAPTION = "Chơi cùng bạn bè";
    public const string BACK_CAPTION = "Quay lại bàn";

    public TextLabel? caption;

    private static bool Seated => FriendsTableCtrl.session?.Seat is { IsSeated: true, Leaving: false };

    public override void OnFrame()
    {
        var text = Seated ? BACK_CAPTION : CAPTION;
        if (caption is not null && caption.Text != text)
            caption.Text = text;
    }

    public void friendsClick()
    {
        if (FriendsTableCtrl.session is null)
            return;
        if (Seated)
        {
            Runtime.Scenes.LoadAsync(RoomCtrl.SCENE);
            return;
        }
        if (!PopupCtrl.popup.IsEmpty || Runtime.Resources.Load<Template>(FriendsPopupCtrl.TEMPLATE) is not { } template || Scene.Find("Canvas") is not { } canvas)
            return;
        PopupCtrl.popup = Runtime.Clone(template, canvas);
    }
}
