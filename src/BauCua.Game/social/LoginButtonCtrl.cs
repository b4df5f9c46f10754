using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The menu's login button: its caption turns into the player's name once a login has published the profile.</summary>
public sealed class LoginButtonCtrl : Component
{
    public const string CAPTION = "Đăng nhập";

    public TextLabel? caption;

    public override void OnFrame()
    {
        if (caption is null)
            return;
        var name = BackendFacebookLogin.isReady() && FacebookCtrl.instance.Value?.parsedData is { name.Length: > 0 } profile ? profile.name : CAPTION;
        if (caption.Text != name)
            caption.Text = name;
    }
}
