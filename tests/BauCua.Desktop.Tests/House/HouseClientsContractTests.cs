/*
 * The constructor builds a desktop platform on a headless host, starts the embedded house server
 * and attaches the real clients to it. The tests then call the social network and backend through
 * Await, which turns a callback into a return value by running frames until it fires. Succeeds and
 * Fails build on it for backend calls with separate success and error callbacks, and SignIn types
 * into the dialog as a player would. Because answers need frames to arrive, waiting without
 * pumping the host would never end.
 */
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop.Tests;

/// <summary>
/// The desktop's social network and game backend against a real house server on loopback: the
/// wire format as both sides speak it. The sign-in dialog is driven through a headless frame loop.
/// </summary>
public sealed class HouseClientsContractTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempFolder home = new();
    /// <summary>
    /// Errors raised inside a frame are thrown on to the test instead of only being logged.
    /// </summary>
    private readonly HeadlessHost host = new(rethrowErrors: true);
    private readonly DesktopPlatform desktop;
    private readonly EmbeddedServer? server;

    public HouseClientsContractTests()
    {
        // Home and data directory both point into the temporary folder, so no real player's login
        // is read or overwritten. No server address is given, which leaves StartUnlessSet to start
        // one.
        var variables = new Dictionary<string, string> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = home.File("data") };
        desktop = DesktopPlatform.Create(host.Runtime.Post, variables, Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName), new StringWriter());
        server = EmbeddedServer.StartUnlessSet(desktop);
        // The server is started first, so the house clients are attached when there is something
        // to talk to.
        desktop.AttachHouseServices(host.Runtime);
    }

    private ISocialNetwork Social => desktop.Platform.Social;

    private IGameBackend Backend => desktop.Platform.Backend;

    private string KeptFile => Path.Combine(desktop.Platform.Data.Path, KeptLogin.FileName);

    /// <summary>
    /// The folder goes last, after the server and the platform that keep their files under it.
    /// </summary>
    public void Dispose()
    {
        server?.Dispose();
        desktop.Dispose();
        home.Dispose();
    }

    /// <summary>Runs frames until the answer has come, then hands it over.</summary>
    private T Await<T>(Action<Action<T>> call)
    {
        T? answer = default;
        // A flag of its own is needed because null can be a genuine answer: Fails uses it to say
        // that the call succeeded.
        var answered = false;
        // The callback may fire during this call or in a later frame; in the first case the loop
        // below is skipped.
        call(a =>
        {
            answer = a;
            answered = true;
        });
        var deadline = DateTime.UtcNow + Patience;
        while (!answered)
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer came");
            host.Frame();
            Thread.Sleep(5);
        }
        return answer!;
    }

    /// <summary>
    /// Folds the two callbacks into one Result so that Await can wait for whichever comes. An error
    /// ends the test with the backend's report; otherwise the value is returned.
    /// </summary>
    private T Succeeds<T>(Action<Action<T>, Action<BackendError>> call) =>
        Await<Result<T>>(done => call(ok => done(new Result<T>(ok, null)), error => done(new Result<T>(default, error)))) switch
        {
            { Error: { } error } => throw new Xunit.Sdk.XunitException("the backend failed: " + error.Report()),
            var ok => ok.Value!,
        };

    /// <summary>
    /// The mirror of Succeeds: success is passed on as null, which the coalescing throw turns into
    /// a test failure.
    /// </summary>
    private BackendError Fails(Action<Action, Action<BackendError>> call) =>
        Await<BackendError?>(done => call(() => done(null), error => done(error))) ?? throw new Xunit.Sdk.XunitException("the call succeeded");

    /// <summary>
    /// Error decides which case it is; Value is only meaningful when Error is null.
    /// </summary>
    private sealed record Result<T>(T? Value, BackendError? Error);

    private SocialAnswer SignIn(string name, string password, string button)
    {
        // The whole dialog is played inside the call, before Await starts its own frames. The
        // frame after opening lets the dialog appear, and Tab moves from the name to the password.
        return Await<SocialAnswer>(answered =>
        {
            Social.LogInWithReadPermissions(answered);
            host.Frame();
            host.Type(name);
            host.PressKey(Key.Tab);
            host.Type(password);
            host.Tap("signin/panel/" + button);
        });
    }

    [Fact]
    public void An_account_is_created_logged_in_to_the_backend_and_its_total_name_and_portrait_reach_the_leaderboard()
    {
        Await<bool>(done => Social.Initialize(() => done(true)));
        Assert.False(Social.IsLoggedIn);

        var created = SignIn("Trần Văn Bình", "mật-khẩu", "btn_create");
        Assert.Equal("", created.Error);
        Assert.True(Social.IsLoggedIn);
        var token = Social.AccessToken!;
        // The raw result is handed to game code, so it must not carry the session token.
        Assert.DoesNotContain(token, created.RawResult);
        // A successful sign-in closes the dialog by itself; a refused one leaves it open, as the
        // refusal test shows.
        Assert.Null(host.Runtime.FindPath("signin"));

        var me = Await<SocialAnswer>(a => Social.GraphGet("/me", a));
        var profile = GameJson.Read<FBData>(me.RawResult)!;
        Assert.Equal("Trần Văn Bình", profile.name);
        Assert.NotEmpty(profile.id);

        var login = Succeeds<BackendLogin>((ok, fail) => Backend.LoginWithSocial(token, createAccount: true, ok, fail));
        Assert.True(login.NewlyCreated);
        Assert.Empty(Succeeds<IReadOnlyList<PlayerStatistic>>(Backend.GetStatistics));
        // The success callback carries no value, so it is adapted to one that reports true.
        Succeeds<bool>((ok, fail) => Backend.UpdateStatistics([new PlayerStatistic("top_money", 1234)], () => ok(true), fail));
        Assert.Equal([new PlayerStatistic("top_money", 1234)], Succeeds<IReadOnlyList<PlayerStatistic>>(Backend.GetStatistics));
        // The blanks around the name are trimmed, and the trimmed form is what the leaderboard
        // shows below.
        Assert.Equal("Trần Văn Bình", Succeeds<string>((ok, fail) => Backend.SetDisplayName("  Trần Văn Bình  ", ok, fail)));
        var avatar = HouseServerUrls.Graph(desktop.Platform.Settings) + profile.id + FacebookCtrl.PICTURE;
        Succeeds<bool>((ok, fail) => Backend.SetAvatarUrl(avatar, () => ok(true), fail));

        // Name and avatar address are requested explicitly through the flags, and both are
        // compared in the entry.
        var board = Succeeds<IReadOnlyList<LeaderboardEntry>>((ok, fail) =>
            Backend.GetLeaderboard(new LeaderboardRequest("top_money", ProfileParts.DisplayName | ProfileParts.AvatarUrl), ok, fail));
        // Records compare by value, so this checks position, player id, name, total and address at
        // once, and that the board has no other entry.
        Assert.Equal(new LeaderboardEntry(0, login.PlayerId, "Trần Văn Bình", 1234, avatar), Assert.Single(board));

        // The portrait the leaderboard names is a picture of 73 by 73 pixels.
        var picture = desktop.Platform.Http.GetBytes(avatar);
        Assert.True(Await<bool>(done => Poll(picture, done)), picture.Error);
        var sprite = desktop.Platform.Pictures.Decode("avatar", picture.Bytes!, desktop.Platform.Settings.Pictures.AvatarMaxSide, out var error);
        Assert.True(sprite is { Width: 73, Height: 73 }, error);
    }

    /// <summary>
    /// Runs frames itself until the request is done, because an HttpRequest is polled and has no
    /// callback here. At the deadline it still calls done, with false, so the caller's assert
    /// reports the request's error.
    /// </summary>
    private void Poll(HttpRequest request, Action<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(5);
        }
        done(request.Succeeded);
    }

    [Fact]
    public void A_kept_login_survives_a_restart_until_logging_out_removes_its_file()
    {
        Await<bool>(done => Social.Initialize(() => done(true)));
        SignIn("Lê Thị Hoa", "hoa123", "btn_create");
        // The login is written in the background, so it is flushed before the file is looked for.
        desktop.FlushKeptLogin();
        Assert.True(File.Exists(KeptFile));
        // The file holds a session token, so only its owner may read or write it. Unix file modes
        // don't exist on Windows.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeptFile));

        // A second client on the same data folder stands for the next start: it shares the file
        // with the first, but not its memory.
        var restarted = Restarted();
        Await<bool>(done => restarted.Initialize(() => done(true)));
        Assert.True(restarted.IsLoggedIn);
        Assert.Equal(Social.AccessToken, restarted.AccessToken);

        restarted.LogOut();
        desktop.FlushKeptLogin();
        Assert.False(File.Exists(KeptFile));
        var again = Restarted();
        Await<bool>(done => again.Initialize(() => done(true)));
        Assert.False(again.IsLoggedIn);
        // The server forgot the token at logout, so the old session's profile is refused.
        var me = Await<SocialAnswer>(a => Social.GraphGet("/me", a));
        Assert.NotEqual("", me.Error);
    }

    [Fact]
    public void Refusals_arrive_as_the_servers_texts_and_errors()
    {
        Await<bool>(done => Social.Initialize(() => done(true)));
        SignIn("Phạm Minh", "đúng", "btn_create");
        // The account has to exist but be signed out for the wrong password to be tried against
        // it.
        Social.LogOut();

        var refused = SignIn("Phạm Minh", "sai", "btn_login");
        Assert.Equal("Sai tên hoặc mật khẩu", refused.Error);
        // The caller and the player get the same text: the refusal is also shown in the dialog.
        Assert.Equal("Sai tên hoặc mật khẩu", host.Runtime.FindPath("signin/panel/message")!.GetComponent<TextLabel>()!.Text);
        Assert.False(Social.IsLoggedIn);
        // The refused dialog is still open and must be closed before SignIn opens the next one.
        host.Tap("signin/panel/btn_cancel");

        var taken = SignIn("Phạm Minh", "khác", "btn_create");
        Assert.Equal("Tên này đã có người dùng", taken.Error);
        host.Tap("signin/panel/btn_cancel");

        // Creating an account signs in to the social network only. The backend has no session yet,
        // so the call fails with status 0, meaning no HTTP answer.
        var beforeLogin = Fails((ok, fail) => Backend.SetAvatarUrl("x", ok, fail));
        Assert.Equal(0, beforeLogin.Status);
        // A success would arrive as null and fail on the next line.
        var forged = Await<BackendError?>(done => Backend.LoginWithSocial("forged", true, _ => done(null), done));
        Assert.Equal(401, forged!.Status);
        Assert.StartsWith("LoginWithSocial failed with HTTP status 401: ", forged.Report(), StringComparison.Ordinal);
    }

    private HouseSocialNetwork Restarted() => desktop.NewSocialNetwork(host.Runtime);
}
