namespace BauCua.Server;

/// <summary>A sign-in account. <see cref="NameKey"/> is the name as compared (see <see cref="BauCua.Server.NameKey"/>); accounts made before that kept their name in lower case.</summary>
internal sealed class Account
{
    public string Id { get; set; } = "";

    public string Name { get; set; } = "";

    public string NameKey { get; set; } = "";

    public string PasswordHash { get; set; } = "";
}

/// <summary>One named 32-bit statistic of a player.</summary>
internal sealed record Statistic(string Name, int Value);

internal sealed class LeaderboardRow
{
    public string PlayerId { get; set; } = "";

    public string DisplayName { get; set; } = "";

    public string AvatarUrl { get; set; } = "";

    public int Value { get; set; }

    public long ReachedAt { get; set; }
}

/// <summary>Where a rank stands in the rank index: the order of the leaderboard.</summary>
internal sealed record RankKey(int Value, long ReachedAt, string PlayerId)
{
    /// <summary>Before every rank.</summary>
    public static readonly RankKey Top = new(int.MaxValue, long.MinValue, "");

    public static RankKey Of(LeaderboardRow row) => new(row.Value, row.ReachedAt, row.PlayerId);
}

/// <summary>A bearer secret as kept: the hash half that is compared, its owner and its expiry.</summary>
internal sealed class StoredSecret
{
    public string Verifier { get; set; } = "";

    public string OwnerId { get; set; } = "";

    public long ExpiresAt { get; set; }
}

/// <summary>The two kinds of bearer secret, each in a table of its own.</summary>
internal enum SecretKind
{
    AccessToken,
    SessionTicket,
}

/// <summary>
/// One device's draw request. The candidate numbers are drawn before the store is asked, and used
/// only when a number is actually dealt (a new day, a new device, an allowed retry).
/// <see cref="Address"/> is the client's, whose first draws of the day are at most <see cref="MaxFirstDraws"/>.
/// </summary>
internal sealed record DrawRequest(string Day, string Device, int LuckyCandidate, int NumberCandidate, bool Retry, int MaxRetries, string Address, int MaxFirstDraws, long Now);

/// <summary>A day's draw as the store keeps it: its lucky number, its players, and the winner's device, number and time when there is one.</summary>
internal sealed class DrawDay
{
    public int LuckyNum { get; set; }

    public int Players { get; set; }

    public string? Winner { get; set; }

    public int? WinnerNum { get; set; }

    public long? WinnerDealtAt { get; set; }
}

/// <summary>A device's record of one day as stored, with the day's lucky number, winner and player count.</summary>
internal sealed class DrawRow
{
    public int LuckyNum { get; set; }

    public int MyNum { get; set; }

    public long DealtAt { get; set; }

    public int Players { get; set; }

    public string? Winner { get; set; }
}
