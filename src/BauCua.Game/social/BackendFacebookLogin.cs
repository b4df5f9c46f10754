using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The login class: owner of the preference keys, the social login, the backend session bound to
/// the device's first account, the winnings statistic, the leaderboard fetch and the published profile.
/// </summary>
public sealed class BackendFacebookLogin : Component
{
    public const string USER_MONEY = "user_money";
    public const string WIN_COUNT = "win_count";
    public const string LOGIN_DATE = "login_date";
    public const string LOGIN_ACCOUNT = "log_account";

    /// <summary>The backend statistic's name; never a preference key.</summary>
    public const string TOP_MONEY = "top_money";

    public static Ref<BackendFacebookLogin> instance;

    private static bool isBackendInit;

    /// <summary>The HTTP status of a backend call whose session is over.</summary>
    private const int SessionEnded = 401;

    /// <summary>The calls waiting for the login again after a session ended; null while none is under way.</summary>
    private static List<Resend>? relogging;

    static BackendFacebookLogin() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        instance = Ref<BackendFacebookLogin>.Empty;
        isBackendInit = false;
        relogging = null;
    }

    private static ISocialNetwork Social => Platform.Current.Social;

    private static IGameBackend Backend => Platform.Current.Backend;

    /// <summary>True once a backend login has completed and been accepted, for the rest of the process.</summary>
    public static bool isReady() => isBackendInit;

    public override void OnStart()
    {
        instance = this;
        doInit();
    }

    public void doInit() => Social.Initialize(OnFacebookInitialized);

    public void doLogin()
    {
        if (Social.IsInitialized)
            Social.LogInWithReadPermissions(OnFacebookLoggedIn);
        else
            Social.Initialize(OnFacebookInitializedLogin);
    }

    public void OnFacebookInitialized()
    {
        Log.Info("OnFacebookInitialized Facebook...");
        if (Social.IsLoggedIn)
            BackendLogin();
    }

    public void OnFacebookInitializedLogin()
    {
        Log.Info("Logging into Facebook...");
        if (Social.IsLoggedIn)
            BackendLogin();
        else
            Social.LogInWithReadPermissions(OnFacebookLoggedIn);
    }

    public void OnFacebookLoggedIn(SocialAnswer result)
    {
        if (result.Failed)
        {
            Log.Info("Facebook Auth Failed: " + result.Error + "\n" + result.RawResult);
            return;
        }
        BackendLogin();
    }

    /// <summary>Logs in to the backend with the current access token; with none (a dismissed dialog) nothing happens.</summary>
    private void BackendLogin()
    {
        if (Social.AccessToken is not { Length: > 0 } token)
            return;
        Backend.LoginWithSocial(token, createAccount: true, OnBackendFacebookAuthComplete, OnBackendFacebookAuthFailed);
    }

    public void OnBackendFacebookAuthComplete(BackendLogin result)
    {
        Log.Info("Backend Facebook Auth Complete.");
        var prefs = Platform.Current.Prefs;
        var limit = Platform.Current.Settings.Social.MaxPlayerIdLength;
        if (result.PlayerId.Length > limit)
        {
            // The id is kept in the preferences for good; no server may fill them with it.
            Log.Error($"Backend Facebook Auth Failed: the player id is {result.PlayerId.Length} characters long, over the limit of {limit}");
            Social.LogOut();
            return;
        }
        if (prefs.HasKey(LOGIN_ACCOUNT))
        {
            if (prefs.GetString(LOGIN_ACCOUNT, "") != result.PlayerId)
            {
                Social.LogOut();
                return;
            }
        }
        else
        {
            prefs.SetString(LOGIN_ACCOUNT, result.PlayerId);
        }
        FacebookCtrl.instance.Value?.getUserProfile();
        isBackendInit = true;
        SyncPlayerStatistics();
    }

    public void OnBackendFacebookAuthFailed(BackendError error) => Log.Error("Backend Facebook Auth Failed: " + error.Report());

    public bool SyncPlayerStatistics()
    {
        InSession(failed => Backend.GetStatistics(onGetPlayerInfoCompleted, failed), error => Log.Error(error.Report()));
        return true;
    }

    /// <summary>The backend's total replaces the process's; a player without one starts from 0.</summary>
    public void onGetPlayerInfoCompleted(IReadOnlyList<PlayerStatistic> result)
    {
        Log.Info("Received the following Statistics:");
        foreach (var statistic in result)
        {
            Log.Info("Statistic (" + statistic.Name + "): " + statistic.Value);
            if (statistic.Name == TOP_MONEY)
                MoneyCtrl.top_money = statistic.Value;
        }
        if (MoneyCtrl.top_money < 0)
            MoneyCtrl.top_money = 0;
        getLeaderBoard();
    }

    /// <summary>Sends one statistic; false, with nothing sent, when the player is not logged in to the social network.</summary>
    public bool UpdatePlayerStatistics(string key, int saveValue)
    {
        if (!Social.IsLoggedIn)
            return false;
        InSession(failed => Backend.UpdateStatistics([new PlayerStatistic(key, saveValue)], () => Log.Info("User statistics updated"), failed), error => Log.Error(error.Report()));
        return true;
    }

    /// <summary>
    /// Fetches the leaderboard, or starts the social login first; the login's completion fetches it
    /// then. <paramref name="calledOff"/> ends the request, and its answer is never handed on.
    /// </summary>
    public void getLeaderBoard(CancellationToken calledOff = default)
    {
        if (!Social.IsLoggedIn)
        {
            doLogin();
            return;
        }
        InSession(failed => Backend.GetLeaderboard(new LeaderboardRequest(TOP_MONEY, ProfileParts.AvatarUrl | ProfileParts.DisplayName), onGetLeaderBoardCompleted, failed, calledOff), onAPIFail);
    }

    public void onGetLeaderBoardCompleted(IReadOnlyList<LeaderboardEntry> result)
    {
        Log.Info("Received the onGetLeaderBoardCompleted:");
        var most = Platform.Current.Settings.Social.MaxNameLength;
        TopPanelCtrl.DelegateLeaderboard = [.. result.Select(e => e with { DisplayName = ShownName.Cut(e.DisplayName, most), PlayerId = ShownName.Cut(e.PlayerId, most) })];
    }

    public void onAPIFail(BackendError error) => Log.Info("Backend onGetPlayerInfoFaile: " + error);

    /// <summary>Publishes the social name and picture as the backend display name and avatar; both requests go out at once.</summary>
    public void updatePlayProfile(FBData data)
    {
        var kept = data with { };
        InSession(failed => Backend.SetDisplayName(data.name ?? "", name => Log.Info("The player's display name is now: " + name), failed), error => Log.Error(error.Report()));
        InSession(failed => Backend.SetAvatarUrl(data.avatar, () => Log.Info("The player's avatar is now: " + kept.avatar), failed), error => Log.Error(error.Report()));
    }

    /// <summary>
    /// Sends a backend call; when the backend says the session is over (401: its ticket ran out or was
    /// revoked), logs in once more with the kept social login and sends the call again, once, so the
    /// wins of a long session still reach the backend. Calls that meet an ended session while that
    /// login is under way wait for it.
    /// </summary>
    private void InSession(Action<Action<BackendError>> call, Action<BackendError> failed) =>
        call(error =>
        {
            if (error.Status != SessionEnded || Social.AccessToken is not { Length: > 0 } token)
            {
                failed(error);
                return;
            }
            var resend = new Resend(() => call(failed), () => failed(error));
            if (relogging is not null)
            {
                relogging.Add(resend);
                return;
            }
            relogging = [resend];
            Log.Info("Backend session ended; logging in again");
            Backend.LoginWithSocial(token, createAccount: true, login =>
            {
                var bound = Platform.Current.Prefs.GetString(LOGIN_ACCOUNT, login.PlayerId) == login.PlayerId;
                if (!bound)
                    Social.LogOut();
                foreach (var waiting in TakeRelogging())
                    (bound ? waiting.Send : waiting.Fail)();
            }, refused =>
            {
                Log.Error("Backend Facebook Auth Failed: " + refused.Report());
                foreach (var waiting in TakeRelogging())
                    waiting.Fail();
            });
        });

    private static List<Resend> TakeRelogging()
    {
        var waiting = relogging ?? [];
        relogging = null;
        return waiting;
    }

    private sealed record Resend(Action Send, Action Fail);
}
