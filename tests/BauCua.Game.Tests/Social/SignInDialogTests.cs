/*
 * Drives the sign-in dialog with typed text, keys and taps, and checks what it hands to its owner.
 * Open lays it over a scene and records its requests and cancels in an Outcome; a request leaves
 * the dialog up until the owner calls ShowError or Close. The last test goes through the menu's
 * login button and the fake social network instead.
 */
using BauCua.Engine;

namespace BauCua.Game.Tests;

public class SignInDialogTests
{
    /// <summary>
    /// Looked up from the runtime, not from the scene, because the dialog lives outside the scene's
    /// own tree.
    /// </summary>
    private const string Panel = "signin/panel";

    /// <summary>
    /// Collects what the callbacks report, so a test can check counts as well as contents.
    /// </summary>
    private sealed class Outcome
    {
        public List<SignInRequest> Requests { get; } = [];

        public int Cancels { get; set; }

        public SignInDialog? Dialog { get; set; }
    }

    /// <summary>
    /// The outcome is created before the dialog because both callbacks capture it. The frame
    /// afterwards lets the dialog settle before input arrives.
    /// </summary>
    private static (GameWorld World, Outcome Outcome) Open(string scene = MenuCtrl.SCENE)
    {
        var world = GameWorld.WithBalance(scene, 300000);
        var outcome = new Outcome();
        outcome.Dialog = SignInDialog.Open(world.Runtime, (_, r) => outcome.Requests.Add(r), () => outcome.Cancels++);
        world.Frame();
        return (world, outcome);
    }

    /// <summary>
    /// Returns the text as drawn: the focused field ends in "|", and the password appears as dots.
    /// </summary>
    private static string Shown(GameWorld world, string field) => world.Runtime.FindPath($"{Panel}/field_{field}/text")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// A null button means Enter, which logs in and does not create an account.
    /// </summary>
    [Theory]
    [InlineData(false, "btn_login")]
    [InlineData(true, "btn_create")]
    [InlineData(false, null)]
    public void A_Vietnamese_name_and_a_dotted_password_are_sent_by_the_button_or_by_Enter(bool create, string? button)
    {
        var (world, outcome) = Open();

        // The stray "x" is there for Backspace to remove. No field is tapped first, since the name
        // has the focus from the start.
        world.Host.Type("Nguyễn Thị Lànx");
        world.Host.PressBackKey(Key.Backspace);
        Assert.Equal("Nguyễn Thị Làn|", Shown(world, "name"));
        world.Host.PressKey(Key.Tab);
        world.Host.Type("mật khẩu 1");
        Assert.Equal("Nguyễn Thị Làn", Shown(world, "name"));
        // Ten dots for the ten characters of "mật khẩu 1", spaces included, then the caret.
        Assert.Equal("••••••••••|", Shown(world, "password"));
        if (button is null)
            world.Host.PressKey(Key.Enter);
        else
            world.Host.Tap($"{Panel}/{button}");

        Assert.Equal([new SignInRequest("Nguyễn Thị Làn", "mật khẩu 1", create)], outcome.Requests);
        Assert.Equal(create ? "Đang tạo tài khoản…" : "Đang đăng nhập…", outcome.Dialog!.Message);
        // While an answer is pending all three buttons are disabled, Cancel included, so no second
        // request can be sent by tapping.
        Assert.All(["btn_login", "btn_create", "btn_cancel"], b => Assert.False(world.Runtime.FindPath($"{Panel}/{b}")!.GetComponent<Button>()!.interactable));
        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
    }

    [Fact]
    public void A_refusal_is_shown_on_the_panel_and_the_player_may_try_again()
    {
        var (world, outcome) = Open();
        // Both fields are empty, so the dialog answers by itself and sends no request.
        world.Host.PressKey(Key.Enter);
        Assert.Equal(SignInDialog.MissingFields, outcome.Dialog!.Message);
        Assert.Empty(outcome.Requests);

        world.Host.Type("Lan");
        world.Host.PressKey(Key.Tab);
        world.Host.Type("sai");
        world.Host.PressKey(Key.Enter);
        outcome.Dialog.ShowError("Sai tên hoặc mật khẩu");
        world.Frame();
        Assert.Equal("Sai tên hoặc mật khẩu", world.Runtime.FindPath($"{Panel}/message")!.GetComponent<TextLabel>()!.Text);

        // The refusal keeps the typed text: Backspace turns "sai" into "sa", and typing "i đúng"
        // makes "sai đúng". The name is not typed again.
        world.Host.Tap($"{Panel}/field_password");
        world.Host.PressBackKey(Key.Backspace);
        world.Host.Type("i đúng");
        world.Host.Tap($"{Panel}/btn_login");
        Assert.Equal(["sai", "sai đúng"], outcome.Requests.Select(r => r.Password));
        outcome.Dialog.Close();
        world.Frame();
        Assert.Null(world.Runtime.FindPath("signin"));
        // Closing must release the focus too, or later keys would go to a field that is gone.
        Assert.Null(world.Runtime.FocusedField);
    }

    /// <summary>
    /// Both scenes matter for Escape, because on the table it would otherwise leave for the menu.
    /// </summary>
    [Theory]
    [InlineData(MainCtrl.SCENE, true)]
    [InlineData(MainCtrl.SCENE, false)]
    [InlineData(MenuCtrl.SCENE, true)]
    public void Escape_and_the_cancel_button_close_the_dialog_and_neither_Escape_nor_Backspace_is_the_back_key_meanwhile(string scene, bool escape)
    {
        var (world, outcome) = Open(scene);
        world.Host.Type("ab");
        world.Host.PressBackKey(Key.Backspace);
        Assert.Equal("a|", Shown(world, "name"));

        if (escape)
            world.Host.PressBackKey(Key.Escape);
        else
            world.Host.Tap($"{Panel}/btn_cancel");
        // Long enough for a wrongly triggered scene change to show in the checks below.
        world.Frames(30);

        Assert.Equal(1, outcome.Cancels);
        Assert.Empty(outcome.Requests);
        Assert.Null(world.Runtime.FindPath("signin"));
        Assert.Equal(scene, world.Scene.Name);
        // Once the dialog is gone the keys are the back key again.
        world.Host.PressBackKey(Key.Escape);
        world.Frames(5);
        // From the table, Escape now leads to the menu; on the menu it stays there.
        Assert.Equal(MenuCtrl.SCENE, world.Scene.Name);
    }

    /// <summary>
    /// The 26th and later letters are dropped while typing, and the caret does not count towards
    /// the limit.
    /// </summary>
    [Fact]
    public void The_name_takes_25_letters_at_most()
    {
        var (world, _) = Open();

        world.Host.Type(new string('ữ', 30));

        Assert.Equal(new string('ữ', 25) + "|", Shown(world, "name"));
    }

    [Fact]
    public void The_menu_login_button_opens_the_login_and_then_shows_the_player_name()
    {
        var world = GameWorld.WithBalance(MenuCtrl.SCENE, 300000);
        var caption = world.Component<TextLabel>("Canvas/btn_login/label");
        Assert.Equal("Đăng nhập", caption.Text);

        world.Social.SignInNext("lan", "Nguyễn Thị Lan");
        world.Tap("Canvas/btn_login");
        world.Frames(10);

        Assert.Equal(1, world.Social.DialogsShown);
        Assert.Equal("Nguyễn Thị Lan", caption.Text);
        // Leaving and returning builds the menu anew, so its caption must come from the login and
        // not from the old label.
        world.GoTo(MainCtrl.SCENE);
        world.GoTo(MenuCtrl.SCENE);
        Assert.Equal("Nguyễn Thị Lan", world.Component<TextLabel>("Canvas/btn_login/label").Text);
    }
}
