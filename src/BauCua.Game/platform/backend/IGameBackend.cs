namespace BauCua.Game;

/// <summary>The session a login with the social network's access token opened. The ticket is a secret: never log or store it.</summary>
public sealed record BackendLogin(string PlayerId, string SessionTicket, bool NewlyCreated);

/// <summary>A named 32-bit player statistic.</summary>
public sealed record PlayerStatistic(string Name, int Value);

/// <summary>The parts of a player's profile a leaderboard request asks for.</summary>
[Flags]
public enum ProfileParts
{
    None = 0,
    DisplayName = 1,
    AvatarUrl = 2,
}

/// <summary>A leaderboard request: one statistic, from a start position, up to a count (null for the service's default).</summary>
public sealed record LeaderboardRequest(string StatisticName, ProfileParts Show, int StartPosition = 0, int? MaxResultsCount = null);

/// <summary>One ranked player; <see cref="Position"/> is the 0-based rank.</summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string DisplayName, int Value, string AvatarUrl);

/// <summary>Why a backend call failed: the HTTP status (0 when no answer came) and the service's message.</summary>
public sealed record BackendError(string Call, int Status, string Message)
{
    /// <summary>A readable report for the log, naming the call and the status.</summary>
    public string Report() => Status > 0 ? $"{Call} failed with HTTP status {Status}: {Message}" : $"{Call} failed: {Message}";

    public override string ToString() => Message;
}

/// <summary>
/// The game backend service. Each call answers through one of its two callbacks, on the frame
/// thread. A login keeps its session for the calls after it.
/// </summary>
public interface IGameBackend
{
    void LoginWithSocial(string accessToken, bool createAccount, Action<BackendLogin> succeeded, Action<BackendError> failed);

    /// <summary>All statistics of the logged-in player.</summary>
    void GetStatistics(Action<IReadOnlyList<PlayerStatistic>> succeeded, Action<BackendError> failed);

    void UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, Action succeeded, Action<BackendError> failed);

    /// <summary>The entries in rank order. Once <paramref name="calledOff"/> fires the request is ended and neither action is called.</summary>
    void GetLeaderboard(LeaderboardRequest request, Action<IReadOnlyList<LeaderboardEntry>> succeeded, Action<BackendError> failed, CancellationToken calledOff = default);

    /// <summary>Answers with the display name as the service stored it.</summary>
    void SetDisplayName(string displayName, Action<string> succeeded, Action<BackendError> failed);

    void SetAvatarUrl(string avatarUrl, Action succeeded, Action<BackendError> failed);
}
