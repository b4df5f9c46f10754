using BauCua.Engine;

namespace BauCua.Game;

/// <summary>What the player asked the sign-in dialog for: a login, or a new account with that name.</summary>
public sealed record SignInRequest(string Name, string Password, bool Create);

/// <summary>
/// The social network's own sign-in dialog, drawn over the whole window like the other stand-in
/// services: a name, a password shown as dots, and "Đăng nhập", "Tạo tài khoản" and "Huỷ". Enter
/// logs in, Escape cancels, Tab moves between the fields. While a request is out the buttons
/// wait; a refusal shows its text on the panel and the player may try again.
/// </summary>
public sealed class SignInDialog
{
    public const int MaxNameLength = 25;
    public const int MaxPasswordLength = 128;
    public const string MissingFields = "Hãy nhập tên và mật khẩu";

    private readonly SceneObject screen;
    private readonly TextField name;
    private readonly TextField password;
    private readonly TextLabel message;
    private readonly Button[] buttons;
    private readonly Action<SignInDialog, SignInRequest> submitted;
    private readonly Action cancelled;

    private SignInDialog(GameRuntime runtime, Action<SignInDialog, SignInRequest> submitted, Action cancelled)
    {
        this.submitted = submitted;
        this.cancelled = cancelled;
        screen = OverlayScreen.Open(runtime, "signin", "Đăng nhập", 660, 480);
        var panel = OverlayScreen.Panel(screen);
        name = Field(panel, "name", "Tên", 105, MaxNameLength, masked: false);
        password = Field(panel, "password", "Mật khẩu", 15, MaxPasswordLength, masked: true);
        message = Ui.Label(panel, "message", "", 0, -58, 600, 56, 24, Palette.Red);
        message.Wrap = true;
        var login = OverlayScreen.Button(panel, runtime, "btn_login", "Đăng nhập", -215, -160, 190, () => Submit(create: false));
        var create = OverlayScreen.Button(panel, runtime, "btn_create", "Tạo tài khoản", 0, -160, 190, () => Submit(create: true));
        var cancel = OverlayScreen.Button(panel, runtime, "btn_cancel", "Huỷ", 215, -160, 190, Cancel, "UI/button_red");
        buttons = [login.GetComponent<Button>()!, create.GetComponent<Button>()!, cancel.GetComponent<Button>()!];
        name.Next = password;
        password.Next = name;
        foreach (var field in (TextField[])[name, password])
        {
            field.Confirm = buttons[0];
            field.Cancel = buttons[2];
        }
        name.Focus();
    }

    /// <summary>Opens the dialog with the name field focused.</summary>
    public static SignInDialog Open(GameRuntime runtime, Action<SignInDialog, SignInRequest> submitted, Action cancelled) =>
        new(runtime, submitted, cancelled);

    public bool IsOpen => !screen.IsDestroyed && !screen.IsDestroyPending;

    /// <summary>The text shown on the panel: a refusal, or what the dialog is waiting for.</summary>
    public string Message => message.Text;

    /// <summary>Shows why the request was refused and lets the player try again.</summary>
    public void ShowError(string text)
    {
        message.Text = text;
        SetWaiting(false);
    }

    public void Close() => screen.Destroy();

    private void Submit(bool create)
    {
        if (name.Text.Trim().Length == 0 || password.Text.Length == 0)
        {
            message.Text = MissingFields;
            return;
        }
        message.Text = create ? "Đang tạo tài khoản…" : "Đang đăng nhập…";
        SetWaiting(true);
        submitted(this, new SignInRequest(name.Text.Trim(), password.Text, create));
    }

    private void Cancel()
    {
        Close();
        cancelled();
    }

    private void SetWaiting(bool waiting)
    {
        foreach (var button in buttons)
            button.interactable = !waiting;
    }

    private static TextField Field(SceneObject panel, string fieldName, string caption, float y, int maxLength, bool masked)
    {
        Ui.Label(panel, fieldName + "_caption", caption, -200, y + 4, 160, 44, 26, Palette.Ink, TextAlign.Left);
        var field = Ui.Field(panel, "field_" + fieldName, 80, y, 400, 56, 28, maxLength);
        field.Masked = masked;
        return field;
    }
}
