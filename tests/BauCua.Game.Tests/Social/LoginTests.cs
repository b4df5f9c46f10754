/*
 * Runs the whole game headless against an in-memory social network and backend, and checks what a
 * login does from the kept or typed account to the published profile, the money total and the
 * leaderboard. A test prepares the fakes, starts a world through Start or KeptLogin, lets frames
 * run so that answers arrive, then compares the backend's recorded calls, the log and the game's
 * static state. That static state, such as MoneyCtrl.top_money and the controllers' instance
 * values, belongs to the process and is reset when a world starts, so it must be read only after
 * the test has started its own. Many assertions compare the full call list, so an added, dropped
 * or reordered backend call fails them.
 */
using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

public class LoginTests
{
    /// <summary>
    /// Base of the picture addresses the tests expect: Start stores it as the server URL, and the
    /// game builds avatar addresses on it.
    /// </summary>
    private const string House = "http://house.test";

    /// <summary>
    /// Both callbacks run before the game boots, so what they set is found by the first login. The
    /// ten frames that follow let the chain of login, statistics, profile and leaderboard finish,
    /// which lets callers assert at once.
    /// </summary>
    private static GameWorld Start(Action<FakeSocialNetwork, FakeGameBackend>? before = null, Action<MemoryPreferenceStore>? saved = null, string scene = MenuCtrl.SCENE)
    {
        var world = GameWorld.Start(scene, saved, settings: s => s.Server.Url = House, before: before);
        world.Frames(10);
        return world;
    }

    /// <summary>
    /// Starts with an account the social network already remembers, so the login needs no dialog.
    /// The fakes derive the other names from the id: "lan" gives the token "token:lan" and the
    /// backend player "player-lan", which is the key for stored statistics.
    /// </summary>
    private static GameWorld KeptLogin(string id = "lan", string name = "Nguyễn Thị Lan", Action<FakeGameBackend>? backend = null, Action<MemoryPreferenceStore>? saved = null, string scene = MenuCtrl.SCENE) =>
        Start((s, b) =>
        {
            s.KeepLogin(id, name);
            backend?.Invoke(b);
        }, saved, scene);

    [Fact]
    public void A_kept_login_binds_the_device_publishes_the_profile_reads_the_total_and_fetches_the_leaderboard()
    {
        var entries = new LeaderboardEntry(0, "player-lan", "Nguyễn Thị Lan", 100000, "");
        var world = KeptLogin(backend: b =>
        {
            b.Statistics["player-lan"] = [new PlayerStatistic("top_money", 100000)];
            b.Leaderboard.Add(entries);
        });

        Assert.True(BackendFacebookLogin.isReady());
        Assert.Equal("player-lan", world.Prefs.GetString("log_account"));
        Assert.Equal(100000, MoneyCtrl.top_money);
        Assert.Equal([entries], TopPanelCtrl.DelegateLeaderboard);
        Assert.Equal(["/me"], world.Social.GraphPaths);
        // The order matters here: the total is read right after the login, and the leaderboard is
        // fetched last.
        Assert.Equal(
            [
                "LoginWithSocial token:lan create=True",
                "GetStatistics",
                "SetDisplayName Nguyễn Thị Lan",
                "SetAvatarUrl http://house.test/social/lan/picture?width=73&height=73",
                "GetLeaderboard top_money",
            ],
            world.Backend.Calls);
        Assert.Equal(new LeaderboardRequest("top_money", ProfileParts.AvatarUrl | ProfileParts.DisplayName, 0, null), world.Backend.LastLeaderboardRequest);
        Assert.Equal(new FBData { id = "lan", name = "Nguyễn Thị Lan", avatar = "http://house.test/social/lan/picture?width=73&height=73" }, FacebookCtrl.instance.Value!.parsedData);
        var log = world.Log.Lines.ToList();
        string[] flow =
            [
                "OnFacebookInitialized Facebook...",
                "Backend Facebook Auth Complete.",
                "getUserProfile    : {\"id\":\"lan\",\"name\":\"Nguyễn Thị Lan\"}",
                "Received the following Statistics:",
                "Statistic (top_money): 100000",
                "The player's display name is now: Nguyễn Thị Lan",
                "The player's avatar is now: http://house.test/social/lan/picture?width=73&height=73",
                "Received the onGetLeaderBoardCompleted:",
            ];
        // Filtering the log by the expected lines lets other lines stand in between, yet a line of
        // the flow that is missing, repeated or out of order still fails.
        Assert.Equal(flow, log.Where(flow.Contains));
        // Session tickets and access tokens must stay out of the log.
        Assert.DoesNotContain(log, l => l.Contains("ticket", StringComparison.Ordinal) || l.Contains("token:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the stored statistics, the expected total and the number of statistic lines
    /// logged. The name is matched by case, so "Top_Money" counts as missing and gives 0; of two
    /// "top_money" entries the later wins, so 3 then 9 gives 9.
    /// </summary>
    public static TheoryData<PlayerStatistic[], int, int> Statistics => new()
    {
        { [], 0, 0 },
        { [new("top_money", -5)], 0, 1 },
        { [new("Top_Money", 7)], 0, 1 },
        { [new("wins", 3), new("top_money", 100000)], 100000, 2 },
        { [new("top_money", 3), new("top_money", 9)], 9, 2 },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void The_backend_total_replaces_the_process_total_and_a_missing_or_negative_one_starts_at_zero(PlayerStatistic[] stored, int topMoney, int loggedStatistics)
    {
        var world = KeptLogin(backend: b => b.Statistics["player-lan"] = [.. stored]);

        Assert.Equal(topMoney, MoneyCtrl.top_money);
        Assert.Equal(loggedStatistics, world.Log.Lines.Count(l => l.StartsWith("Statistic (", StringComparison.Ordinal)));
        Assert.All(stored, s => Assert.Contains($"Statistic ({s.Name}): {s.Value}", world.Log.Lines));
        // The leaderboard is asked for even when the account has no usable total, since 0 counts
        // as read.
        Assert.Contains("GetLeaderboard top_money", world.Backend.Calls);
    }

    /// <summary>
    /// The first accepted player id is saved under "log_account", and later logins must match it.
    /// With nothing saved, player-lan is bound; with player-minh saved, the login as lan is refused
    /// and the saved id stays.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("player-lan", true)]
    [InlineData("player-minh", false)]
    public void Only_the_first_account_that_logs_in_on_a_device_is_accepted(string? bound, bool accepted)
    {
        var world = KeptLogin(saved: p =>
        {
            if (bound is not null)
                p.SetString("log_account", bound);
        });

        Assert.Equal(accepted, BackendFacebookLogin.isReady());
        Assert.Equal(bound ?? "player-lan", world.Prefs.GetString("log_account"));
        Assert.Equal(accepted ? 0 : 1, world.Social.LogOuts);
        Assert.Equal(!accepted, !world.Social.IsLoggedIn);
        // -1 means the total was not read, while 0 is the total of an account with no statistic
        // stored.
        Assert.Equal(accepted ? 0 : -1, MoneyCtrl.top_money);
        if (!accepted)
        {
            // The one login call is still made, because the player id to compare comes with its
            // answer. Nothing may follow it, neither the profile request nor the statistics.
            Assert.Equal(["LoginWithSocial token:lan create=True"], world.Backend.Calls);
            Assert.Empty(world.Social.GraphPaths);
            // After the refusal a write returns false and adds no backend call.
            Assert.False(BackendFacebookLogin.instance.Value!.UpdatePlayerStatistics("top_money", 5));
            Assert.Single(world.Backend.Calls);
        }
    }

    [Fact]
    public void A_player_id_too_long_to_keep_is_refused_like_another_account_and_nothing_is_kept()
    {
        // The backend's prefix adds 7 characters to these 200, giving the 207 in the log line,
        // over the limit of 128.
        var world = KeptLogin(id: new string('u', 200));

        Assert.False(BackendFacebookLogin.isReady());
        Assert.False(world.Prefs.HasKey("log_account"));
        Assert.Equal(1, world.Social.LogOuts);
        Assert.Contains("Backend Facebook Auth Failed: the player id is 207 characters long, over the limit of 128", world.Log.Lines);
        Assert.Equal(["LoginWithSocial token:" + new string('u', 200) + " create=True"], world.Backend.Calls);
    }

    /// <summary>
    /// The three attempts share one world, so the empty call list after the first two shows that
    /// neither a cancel nor a refusal reaches the backend.
    /// </summary>
    [Fact]
    public void The_login_dialog_cancelled_refused_then_accepted_starts_one_backend_login_only_when_it_gave_a_token()
    {
        var world = Start();
        var login = BackendFacebookLogin.instance.Value!;
        Assert.Empty(world.Backend.Calls);

        world.Social.CancelNext();
        login.doLogin();
        world.Frames(5);
        Assert.Empty(world.Backend.Calls);

        world.Social.RefuseNext("Sai tên hoặc mật khẩu");
        login.doLogin();
        world.Frames(5);
        Assert.Empty(world.Backend.Calls);
        Assert.Contains((LogLevel.Info, "Facebook Auth Failed: Sai tên hoặc mật khẩu\n{\"error\":\"Sai tên hoặc mật khẩu\"}"), world.Log.Entries);

        world.Social.SignInNext("minh", "Minh");
        login.doLogin();
        world.Frames(10);
        Assert.Equal(3, world.Social.DialogsShown);
        // Being the first entry, this call also shows that the earlier attempts left nothing
        // behind.
        Assert.Equal("LoginWithSocial token:minh create=True", world.Backend.Calls[0]);
        Assert.True(BackendFacebookLogin.isReady());
    }

    [Fact]
    public void Asking_for_the_leaderboard_logged_out_opens_the_login_whose_completion_fetches_it()
    {
        var world = Start((_, b) => b.Leaderboard.Add(new LeaderboardEntry(0, "player-minh", "Minh", 5, "")));
        var login = BackendFacebookLogin.instance.Value!;

        world.Social.SignInNext("minh", "Minh");
        login.getLeaderBoard();
        // Checked before any frame runs: the dialog opens within the call itself, while the
        // leaderboard has to wait for the login.
        Assert.Equal(1, world.Social.DialogsShown);
        Assert.DoesNotContain("GetLeaderboard top_money", world.Backend.Calls);

        world.Frames(10);
        // Exactly one fetch: the one at the end of the login also serves the request that opened
        // the dialog.
        Assert.Single(world.Backend.Calls, "GetLeaderboard top_money");
        Assert.Equal("Minh", TopPanelCtrl.DelegateLeaderboard!.Single().DisplayName);
    }

    [Fact]
    public void A_win_sends_the_raised_total_only_once_the_total_has_been_read()
    {
        // The stored 100000 must be read during startup, before the win; the win then adds 20000
        // and the sum of 120000 is sent, not the difference.
        var world = KeptLogin(scene: MainCtrl.SCENE, backend: b => b.Statistics["player-lan"] = [new PlayerStatistic("top_money", 100000)]);
        var table = new TableDriver(world);
        table.Bet("nai 0");
        world.ClearLog();

        table.Reveal(0, 0, 3);
        world.Frames(3);

        Assert.Equal(120000, MoneyCtrl.top_money);
        Assert.Equal("UpdateStatistics top_money=120000", world.Backend.Calls[^1]);
        // This line is logged before the addition, so it shows the old total beside the amount
        // won.
        Assert.Contains("updateMoney  topAmount   20000  isReady True MoneyCtrl.top_money 100000", world.Log.Lines);
        Assert.Contains("User statistics updated", world.Log.Lines);
        Assert.Equal([new PlayerStatistic("top_money", 120000)], world.Backend.Statistics["player-lan"]);
    }

    /// <summary>
    /// The first column selects the branch in the test below. "ticket expired" matches none of
    /// them, so there the ended session is the only trouble and the second update succeeds.
    /// </summary>
    public static TheoryData<string, string[], string> EndedSessions => new()
    {
        // how the session ends → the calls after the win, a line of the log
        { "ticket expired", ["UpdateStatistics top_money=120000", "LoginWithSocial token:lan create=True", "UpdateStatistics top_money=120000"], "User statistics updated" },
        { "refused again", ["UpdateStatistics top_money=120000", "LoginWithSocial token:lan create=True", "UpdateStatistics top_money=120000"], "UpdateStatistics failed with HTTP status 401: UpdateStatistics is failing" },
        { "login refused", ["UpdateStatistics top_money=120000", "LoginWithSocial token:lan create=True"], "Backend Facebook Auth Failed: LoginWithSocial failed with HTTP status 500: LoginWithSocial is failing" },
    };

    [Theory]
    [MemberData(nameof(EndedSessions))]
    public void When_the_session_has_ended_the_game_logs_in_again_once_and_sends_the_win_again(string ending, string[] calls, string line)
    {
        var world = KeptLogin(scene: MainCtrl.SCENE, backend: b => b.Statistics["player-lan"] = [new PlayerStatistic("top_money", 100000)]);
        var table = new TableDriver(world);
        table.Bet("nai 0");
        world.Backend.EndSession();
        if (ending == "refused again")
        {
            // Failing calls otherwise answer 500. With 401 the update sent after the new login
            // looks like another ended session, and the expected calls show that it starts no
            // second login.
            world.Backend.FailingStatus = 401;
            world.Backend.Failing.Add("UpdateStatistics");
        }
        if (ending == "login refused")
            world.Backend.Failing.Add("LoginWithSocial");
        // Drops the calls of the startup login, leaving only those that follow the win.
        world.Backend.Calls.Clear();

        table.Reveal(0, 0, 3);
        world.Frames(6);

        Assert.Equal(calls, world.Backend.Calls);
        Assert.Contains(line, world.Log.Lines);
        // Only a successful second update changes the stored total; in the other two cases it
        // keeps 100000.
        Assert.Equal(ending == "ticket expired" ? [new PlayerStatistic("top_money", 120000)] : [new PlayerStatistic("top_money", 100000)], world.Backend.Statistics["player-lan"]);
        // The game stays ready even when the repeated login is refused.
        Assert.True(BackendFacebookLogin.isReady());
    }

    [Fact]
    public void Calls_that_meet_the_ended_session_together_wait_for_one_login_again()
    {
        var world = KeptLogin();
        world.Backend.EndSession();
        world.Backend.Calls.Clear();

        // Sends the name and the avatar without waiting in between, so both calls meet the ended
        // session. They must share one login and then be sent again in their first order.
        BackendFacebookLogin.instance.Value!.updatePlayProfile(new FBData { id = "lan", name = "Lan", avatar = "http://house.test/social/lan/picture?width=73&height=73" });
        world.Frames(6);

        Assert.Equal(
            [
                "SetDisplayName Lan",
                "SetAvatarUrl http://house.test/social/lan/picture?width=73&height=73",
                "LoginWithSocial token:lan create=True",
                "SetDisplayName Lan",
                "SetAvatarUrl http://house.test/social/lan/picture?width=73&height=73",
            ],
            world.Backend.Calls);
        Assert.Single(world.Log.Lines, "Backend session ended; logging in again");
    }

    /// <summary>
    /// Without a read total the game cannot know what a win should raise, so the total stays at -1
    /// through the win and nothing is sent. The leaderboard is not fetched either, as it follows
    /// the statistics read.
    /// </summary>
    [Fact]
    public void A_failed_statistics_read_leaves_the_total_unread_so_wins_are_not_sent()
    {
        var world = KeptLogin(scene: MainCtrl.SCENE, backend: b => b.Failing.Add("GetStatistics"));
        var table = new TableDriver(world);
        table.Bet("nai 0");

        table.Reveal(0, 0, 3);
        world.Frames(3);

        Assert.True(BackendFacebookLogin.isReady());
        Assert.Equal(-1, MoneyCtrl.top_money);
        Assert.Contains((LogLevel.Error, "GetStatistics failed with HTTP status 500: GetStatistics is failing"), world.Log.Entries);
        Assert.DoesNotContain(world.Backend.Calls, c => c.StartsWith("UpdateStatistics", StringComparison.Ordinal) || c.StartsWith("GetLeaderboard", StringComparison.Ordinal));
    }

    /// <summary>
    /// A failed leaderboard is logged as information and the others as errors. Only a failed login
    /// leaves the game not ready.
    /// </summary>
    [Theory]
    [InlineData("LoginWithSocial", LogLevel.Error, "Backend Facebook Auth Failed: LoginWithSocial failed with HTTP status 500: LoginWithSocial is failing")]
    [InlineData("GetLeaderboard", LogLevel.Info, "Backend onGetPlayerInfoFaile: GetLeaderboard is failing")]
    [InlineData("SetDisplayName", LogLevel.Error, "SetDisplayName failed with HTTP status 500: SetDisplayName is failing")]
    [InlineData("SetAvatarUrl", LogLevel.Error, "SetAvatarUrl failed with HTTP status 500: SetAvatarUrl is failing")]
    [InlineData("UpdateStatistics", LogLevel.Error, "UpdateStatistics failed with HTTP status 500: UpdateStatistics is failing")]
    public void A_failing_backend_call_is_logged_and_shown_to_nobody(string call, LogLevel level, string line)
    {
        var world = KeptLogin(backend: b => b.Failing.Add(call));
        // The login chain sends no statistics update of its own, so the "UpdateStatistics" row
        // needs this call to fail.
        BackendFacebookLogin.instance.Value!.UpdatePlayerStatistics("top_money", 1);
        world.Frames(3);

        Assert.Contains((level, line), world.Log.Entries);
        Assert.Equal(call != "LoginWithSocial", BackendFacebookLogin.isReady());
        Assert.Null(world.Runtime.Overlay.Root.FindChild("signin"));
        // Looks for a shown popup among the children of each top-level object of the scene.
        Assert.All(world.Scene.Root.Children, c => Assert.DoesNotContain(c.Children, p => p.GetComponent<PopupLayer>() is not null && p.Shown));
    }

    /// <summary>
    /// The limit in force is forty letters, counted as a reader sees them and not as chars. The
    /// forty accented letters alone pass whole, while one more letter, or two million, brings the
    /// cut and the ellipsis.
    /// </summary>
    [Fact]
    public void Names_from_the_server_are_cut_at_the_setting_between_whole_letters_before_anything_shows_them()
    {
        // Forty letters, each an e with two accents written apart: 120 chars, and a cut inside one would strip its accents.
        var letters = string.Concat(Enumerable.Repeat("e\u0302\u0303", 40));
        var huge = letters + new string('x', 2_000_000);
        var world = KeptLogin(name: huge, backend: b =>
        {
            b.Leaderboard.Add(new LeaderboardEntry(0, "p0", huge, 9, ""));
            // With an empty display name the player id stands in for it, so the id has to be cut
            // as well.
            b.Leaderboard.Add(new LeaderboardEntry(1, letters + "y", "", 8, ""));
            b.Leaderboard.Add(new LeaderboardEntry(2, "p2", letters, 7, ""));
        });

        Assert.Equal([letters + "…", letters + "…", letters], TopPanelCtrl.DelegateLeaderboard!.Select(e => e.DisplayName.Length > 0 ? e.DisplayName : e.PlayerId));
        Assert.Equal(letters + "…", FacebookCtrl.instance.Value!.parsedData!.name);
        Assert.Contains("SetDisplayName " + letters + "…", world.Backend.Calls);
        world.Frames(2);
        Assert.Equal(letters + "…", world.Find("Canvas/btn_login/label").GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// A profile without an id leaves its place in the address empty, hence the double slash; extra
    /// fields such as the email are ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Không Tên"}""", "http://house.test/social//picture?width=73&height=73")]
    [InlineData("""{"id":"42","name":"Bốn Hai","email":"x@y"}""", "http://house.test/social/42/picture?width=73&height=73")]
    public void The_picture_address_is_the_graph_base_the_id_and_the_73_pixel_picture(string profile, string avatar)
    {
        var world = KeptLogin(backend: b => { });
        world.Social.ProfileJson = profile;
        // The login has already published its own profile, so the changed one has to be requested
        // again.
        FacebookCtrl.instance.Value!.getUserProfile();
        world.Frames(3);

        Assert.Equal(avatar, FacebookCtrl.instance.Value!.parsedData!.avatar);
        Assert.Equal("SetAvatarUrl " + avatar, world.Backend.Calls[^1]);
    }

    /// <summary>
    /// One row fails the request and the other returns text that is not JSON. Either way no name or
    /// avatar is sent and the login itself stays valid.
    /// </summary>
    [Theory]
    [InlineData("the network is down", null)]
    [InlineData(null, "not json")]
    public void A_profile_that_fails_or_cannot_be_read_publishes_nothing(string? graphError, string? profile)
    {
        var world = Start((s, _) =>
        {
            s.KeepLogin("lan", "Lan");
            s.GraphError = graphError;
            s.ProfileJson = profile;
        });

        Assert.DoesNotContain(world.Backend.Calls, c => c.StartsWith("Set", StringComparison.Ordinal));
        Assert.Null(FacebookCtrl.instance.Value!.parsedData);
        // Only the network error has an exact line to match; for unreadable text any warning will
        // do.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && (graphError is null || e.Line == "received error=" + graphError));
        Assert.True(BackendFacebookLogin.isReady());
    }

    [Fact]
    public void Writing_a_statistic_logged_out_sends_nothing_and_says_so()
    {
        var world = Start();

        Assert.False(BackendFacebookLogin.instance.Value!.UpdatePlayerStatistics("top_money", 5));
        // Remembering the account is enough for the write to go out: no frame runs and no backend
        // login is recorded before it.
        world.Social.KeepLogin("lan", "Lan");
        Assert.True(BackendFacebookLogin.instance.Value!.UpdatePlayerStatistics("top_money", 5));

        Assert.Equal(["UpdateStatistics top_money=5"], world.Backend.Calls);
    }
}
