using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// An in-memory game backend for the tokens of <see cref="FakeSocialNetwork"/>: a social user
/// "u" is player "player-u". It records every call, keeps each player's statistics and profile,
/// serves the leaderboard a test sets, fails the calls a test names, and answers through the
/// post action. Calls before a login fail as an unknown session would.
/// </summary>
public sealed class FakeGameBackend : IGameBackend
{
    private readonly Action<Action> post;
    private string? session;

    public FakeGameBackend(Action<Action> post) => this.post = post;

    public static string PlayerOf(string userId) => "player-" + userId;

    /// <summary>Each call as "Name argument", in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Names of the calls that fail, such as "GetStatistics".</summary>
    public HashSet<string> Failing { get; } = [];

    /// <summary>The HTTP status those calls fail with.</summary>
    public int FailingStatus { get; set; } = 500;

    public Dictionary<string, List<PlayerStatistic>> Statistics { get; } = [];

    public Dictionary<string, string> DisplayNames { get; } = [];

    public Dictionary<string, string> AvatarUrls { get; } = [];

    public List<LeaderboardEntry> Leaderboard { get; } = [];

    public LeaderboardRequest? LastLeaderboardRequest { get; private set; }

    /// <summary>As if the session's ticket ran out: every call fails with 401 until the next login.</summary>
    public void EndSession() => session = null;

    public void LoginWithSocial(string accessToken, bool createAccount, Action<BackendLogin> succeeded, Action<BackendError> failed)
    {
        Calls.Add($"LoginWithSocial {accessToken} create={createAccount}");
        if (Refused(nameof(LoginWithSocial), failed))
            return;
        if (!accessToken.StartsWith("token:", StringComparison.Ordinal))
        {
            Answer(() => failed(new BackendError(nameof(LoginWithSocial), 401, "the access token is not valid")));
            return;
        }
        var player = PlayerOf(accessToken["token:".Length..]);
        session = player;
        var created = Statistics.TryAdd(player, []);
        Answer(() => succeeded(new BackendLogin(player, "ticket-" + player, created)));
    }

    public void GetStatistics(Action<IReadOnlyList<PlayerStatistic>> succeeded, Action<BackendError> failed)
    {
        Calls.Add("GetStatistics");
        if (!Refused(nameof(GetStatistics), failed))
            Answer(() => succeeded([.. Statistics[session!]]));
    }

    public void UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, Action succeeded, Action<BackendError> failed)
    {
        Calls.Add("UpdateStatistics " + string.Join(",", statistics.Select(s => $"{s.Name}={s.Value}")));
        if (Refused(nameof(UpdateStatistics), failed))
            return;
        var kept = Statistics[session!];
        foreach (var statistic in statistics)
        {
            kept.RemoveAll(s => s.Name == statistic.Name);
            kept.Add(statistic);
        }
        Answer(succeeded);
    }

    public void GetLeaderboard(LeaderboardRequest request, Action<IReadOnlyList<LeaderboardEntry>> succeeded, Action<BackendError> failed, CancellationToken calledOff = default)
    {
        Calls.Add("GetLeaderboard " + request.StatisticName);
        LastLeaderboardRequest = request;
        LastLeaderboardCalledOff = calledOff;
        if (!Refused(nameof(GetLeaderboard), failed))
        {
            var list = Leaderboard.ToList();
            void Answered()
            {
                if (!calledOff.IsCancellationRequested)
                    succeeded(list);
            }
            if (HoldsLeaderboard)
                HeldLeaderboard = () => Answer(Answered);
            else
                Answer(Answered);
        }
    }

    /// <summary>While set, a leaderboard answer waits in <see cref="HeldLeaderboard"/> until the test sends it, as a slow server's does.</summary>
    public bool HoldsLeaderboard { get; set; }

    public Action? HeldLeaderboard { get; private set; }

    /// <summary>The token the last leaderboard request was given, to see whether its asker called it off.</summary>
    public CancellationToken LastLeaderboardCalledOff { get; private set; }

    public void SetDisplayName(string displayName, Action<string> succeeded, Action<BackendError> failed)
    {
        Calls.Add("SetDisplayName " + displayName);
        if (Refused(nameof(SetDisplayName), failed))
            return;
        DisplayNames[session!] = displayName.Trim();
        Answer(() => succeeded(displayName.Trim()));
    }

    public void SetAvatarUrl(string avatarUrl, Action succeeded, Action<BackendError> failed)
    {
        Calls.Add("SetAvatarUrl " + avatarUrl);
        if (Refused(nameof(SetAvatarUrl), failed))
            return;
        AvatarUrls[session!] = avatarUrl;
        Answer(succeeded);
    }

    /// <summary>Answers with a failure when the test named the call, or when no session is open yet.</summary>
    private bool Refused(string call, Action<BackendError> failed)
    {
        if (Failing.Contains(call))
        {
            var status = FailingStatus;
            Answer(() => failed(new BackendError(call, status, call + " is failing")));
            return true;
        }
        if (session is null && call != nameof(LoginWithSocial))
        {
            Answer(() => failed(new BackendError(call, 401, "no session")));
            return true;
        }
        return false;
    }

    private void Answer(Action answer) => post(answer);
}
