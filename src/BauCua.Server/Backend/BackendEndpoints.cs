using System.Security.Claims;
using System.Text.Json;

namespace BauCua.Server;

/// <summary>
/// The game backend. Every call after the login acts on the player its session ticket names, and
/// only on that player: no request carries a player id of its own. The whole group requires the
/// ticket, so an endpoint added to it is protected without a word of its own.
/// </summary>
internal static class BackendEndpoints
{
    /// <summary>
    /// Inclusive, and counted before repeated names are merged: 32 entries pass, 33 are refused.
    /// </summary>
    public const int MaxStatisticsPerWrite = 32;

    public static void MapBackend(this WebApplication app)
    {
        var backend = app.MapGroup("/backend").RequireAuthorization(SecretAuthentication.SessionTicket);
        backend.MapPost("/login-with-social", LoginWithSocial).LimitedPerAddress(RatePolicy.Logins).AllowAnonymous();
        backend.MapGet("/statistics", ReadStatistics);
        backend.MapPost("/statistics", WriteStatistics);
        backend.MapGet("/leaderboard", Leaderboard);
        backend.MapPost("/display-name", SetDisplayName);
        backend.MapPost("/avatar-url", SetAvatarUrl);
    }

    private sealed record LoginBody(string? AccessToken, bool CreateAccount);

    private sealed record LoginAnswer(string PlayerId, string SessionTicket, bool NewlyCreated);

    private static async Task<IResult> LoginWithSocial(HttpRequest request, IHouseStore store, Secrets secrets, HouseServerOptions options, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.ReadAsync<LoginBody>(request);
        if (refusal is not null)
            return refusal;
        // A token without an owner and an owner without an account both end in the same 401 below.
        var accountId = await secrets.OwnerAsync(SecretKind.AccessToken, body!.AccessToken);
        var account = accountId is null ? null : await store.AccountByIdAsync(accountId);
        if (account is null)
            return Wire.Error(StatusCodes.Status401Unauthorized, "the access token is unknown or expired");

        var playerId = await store.PlayerOfAccountAsync(account.Id);
        var created = false;
        if (playerId is null)
        {
            // The token was good, so this is a 404 and not a 401: the client can repeat the call
            // with CreateAccount set.
            if (!body.CreateAccount)
                return Wire.Error(StatusCodes.Status404NotFound, "this account has no player yet");
            var newId = Secrets.NewId(upperCase: true);
            created = await store.AddPlayerAsync(newId, account.Id, account.Name, clock.Micros());
            // When the add is refused, the player the account already has is read again. Two
            // simultaneous first logins thus end on one player, and only the one whose add
            // succeeded reports NewlyCreated.
            playerId = created ? newId : await store.PlayerOfAccountAsync(account.Id);
        }
        // The ticket is issued to the player id, not the account id, which is why PlayerAsync can
        // use a ticket's owner as the player without another lookup.
        var (ticket, _) = await secrets.IssueAsync(SecretKind.SessionTicket, playerId!, TimeSpan.FromHours(options.Backend.TicketLifetimeHours));
        return Results.Json(new LoginAnswer(playerId!, ticket.Text, created), Wire.Json);
    }

    /// <summary>
    /// Nullable at each level because a posted body may lack the list or hold null entries or
    /// names; WriteStatistics checks for them before it uses the values.
    /// </summary>
    private sealed record StatisticsBody(List<StatisticBody?>? Statistics);

    private sealed record StatisticBody(string? Name, int Value);

    private static async Task<IResult> ReadStatistics(ClaimsPrincipal user, IHouseStore store)
    {
        var statistics = await store.StatisticsAsync(user.Owner());
        return Results.Json(new { statistics = statistics.Select(s => new { name = s.Name, value = s.Value }) }, Wire.Json);
    }

    /// <summary>
    /// Every statistic is a total that only grows: the larger of the stored and the posted value is
    /// kept, so two devices of one player, or two posts that arrive out of order, never lower it.
    /// The server cannot tell whether the client won what it posts.
    /// </summary>
    private static async Task<IResult> WriteStatistics(HttpRequest request, ClaimsPrincipal user, IHouseStore store, LeaderboardCache cache, RateLimits limits, HouseServerOptions options, TimeProvider clock)
    {
        var playerId = user.Owner();
        // Counted per player, not per address: the player is known only once the ticket is checked.
        if (limits.TryTake(RatePolicy.StatisticsWrites, playerId) is { } wait)
            return RateLimitMiddleware.TooMany(request.HttpContext, wait);
        var (body, refusal) = await JsonBody.ReadAsync<StatisticsBody>(request);
        if (refusal is not null)
            return refusal;
        if (body!.Statistics is not { Count: <= MaxStatisticsPerWrite } list || list.Any(s => s is null))
            return Wire.Error(StatusCodes.Status400BadRequest, $"statistics must be a list of at most {MaxStatisticsPerWrite} entries");
        if (list.FirstOrDefault(s => !IsKept(options, s!.Name)) is { } unknown)
            return Wire.Error(StatusCodes.Status400BadRequest, $"this server keeps only the statistics {string.Join(", ", options.Backend.KeptStatistics)}, not {unknown.Name}");
        if (list.Any(s => s!.Value < 0))
            return Wire.Error(StatusCodes.Status400BadRequest, "a statistic is a total and cannot be below 0");
        var statistics = list.GroupBy(s => s!.Name!, StringComparer.Ordinal).Select(g => new Statistic(g.Key, g.Max(s => s!.Value))).ToList();
        // A post that raises nothing leaves every page as it was, so it must not cost the readers their cache.
        if (await store.RaiseStatisticsAsync(playerId, statistics, clock.Micros()))
            cache.Forget();
        return Wire.Empty;
    }

    /// <summary>
    /// The comparison is ordinal, so a name that differs only in case is refused.
    /// </summary>
    private static bool IsKept(HouseServerOptions options, string? statistic) => options.Backend.KeptStatistics.Contains(statistic, StringComparer.Ordinal);

    private sealed record LeaderboardEntry(int Position, string PlayerId, string DisplayName, int Value, string AvatarUrl);

    private static async Task<IResult> Leaderboard(HttpRequest request, LeaderboardCache cache, HouseServerOptions options, string? statistic, int? start, int? max)
    {
        if (!IsKept(options, statistic))
            return Wire.Error(StatusCodes.Status400BadRequest, $"statistic must be one of {string.Join(", ", options.Backend.KeptStatistics)}");
        var backend = options.Backend;
        if (start is < 0 || start > backend.LeaderboardMaxStart || max is < 1)
            return Wire.Error(StatusCodes.Status400BadRequest, $"start must be 0 to {backend.LeaderboardMaxStart} and max 1 or more");
        var first = start ?? 0;
        var count = Math.Min(max ?? backend.LeaderboardDefaultMax, backend.LeaderboardMaxCap);
        var origin = PublicOrigin.Of(request.HttpContext, options);
        return await cache.PageAsync(statistic!, origin, first, count, (row, position) => JsonSerializer.SerializeToUtf8Bytes(
            new LeaderboardEntry(position, row.PlayerId, row.DisplayName, row.Value, AvatarAddress.Render(row.AvatarUrl, origin)), Wire.Json));
    }

    private sealed record DisplayNameBody(string? DisplayName);

    private static async Task<IResult> SetDisplayName(HttpRequest request, ClaimsPrincipal user, IHouseStore store, LeaderboardCache cache)
    {
        var (body, refusal) = await JsonBody.ReadAsync<DisplayNameBody>(request);
        if (refusal is not null)
            return refusal;
        var name = TextRules.CleanName(body!.DisplayName);
        if (name is null)
            return Wire.Error(StatusCodes.Status400BadRequest, $"a display name is 1 to {TextRules.MaxNameLength} characters without control characters");
        await store.SetDisplayNameAsync(user.Owner(), name);
        cache.Forget();
        return Results.Json(new { displayName = name }, Wire.Json);
    }

    private sealed record AvatarUrlBody(string? AvatarUrl);

    /// <summary>Only the house's own picture of the player's own sign-in id, on this server's public address.</summary>
    private static async Task<IResult> SetAvatarUrl(HttpRequest request, ClaimsPrincipal user, IHouseStore store, LeaderboardCache cache, HouseServerOptions options)
    {
        var playerId = user.Owner();
        var (body, refusal) = await JsonBody.ReadAsync<AvatarUrlBody>(request);
        if (refusal is not null)
            return refusal;
        var origin = PublicOrigin.Of(request.HttpContext, options);
        if (await store.AccountOfPlayerAsync(playerId) is not { } accountId || AvatarAddress.Accept(body!.AvatarUrl, origin, accountId) is not { } kept)
            return Wire.Error(StatusCodes.Status400BadRequest, $"an avatar is this server's picture of the player: {origin}/social/<id>/picture?width=73&height=73");
        await store.SetAvatarUrlAsync(playerId, kept);
        cache.Forget();
        return Wire.Empty;
    }
}
