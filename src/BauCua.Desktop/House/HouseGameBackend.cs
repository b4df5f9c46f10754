/*
 * Turns each game backend call into one HTTP request through the shared connection and turns the
 * reply into typed results. A login must succeed first: it stores the ticket that the other calls
 * send, and without it they fail with no request made. Replies come back through the connection's
 * post action, where one shared reader checks status and JSON. That reader reports its own
 * failures, so a caller that gets null from it only has to stop.
 */
using System.Globalization;
using System.Text.Json;
using BauCua.Contracts;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The game backend at the house server's "/backend/". A login keeps its session ticket in memory
/// only; every later call carries it in the "X-Session-Ticket" header.
/// </summary>
internal sealed class HouseGameBackend(HouseConnection connection, Action<Action> post) : IGameBackend
{

    /// <summary>
    /// Null until a login answer passes its checks. A failed later login leaves the earlier ticket
    /// in place, and a successful one replaces it.
    /// </summary>
    private string? ticket;

    /// <summary>The session's ticket once logged in, for the friends' tables of the same house server; never logged.</summary>
    public string? SessionTicket => ticket;

    public void LoginWithSocial(string accessToken, bool createAccount, Action<BackendLogin> succeeded, Action<BackendError> failed) =>
        connection.Send(HttpMethod.Post, Url("login-with-social"), new { accessToken, createAccount }, null, reply =>
        {
            if (Read<LoginAnswer>(nameof(LoginWithSocial), reply, failed) is not { } answer)
                return;
            // Missing JSON properties don't make deserializing fail: "{}" gives a record with null
            // strings, so both values are checked here for null and empty.
            if (answer.PlayerId is not { Length: > 0 } player || answer.SessionTicket is not { Length: > 0 } session)
            {
                failed(new BackendError(nameof(LoginWithSocial), reply.Status, "the answer lacks the player id or the session ticket"));
                return;
            }
            // Stored before the callback runs, so that the callback can start a session call at
            // once.
            ticket = session;
            succeeded(new BackendLogin(player, session, answer.NewlyCreated));
        });

    public void GetStatistics(Action<IReadOnlyList<PlayerStatistic>> succeeded, Action<BackendError> failed) =>
        InSession(nameof(GetStatistics), HttpMethod.Get, "statistics", null, failed, reply =>
        {
            // A missing list counts as success with no statistics, and entries without a name are
            // dropped.
            if (Read<StatisticsBody>(nameof(GetStatistics), reply, failed) is { } answer)
                succeeded([.. (answer.Statistics ?? []).Where(s => s.Name is not null).Select(s => new PlayerStatistic(s.Name!, s.Value))]);
        });

    public void UpdateStatistics(IReadOnlyList<PlayerStatistic> statistics, Action succeeded, Action<BackendError> failed) =>
        InSession(nameof(UpdateStatistics), HttpMethod.Post, "statistics", new StatisticsBody([.. statistics.Select(s => new StatisticBody(s.Name, s.Value))]), failed, reply =>
        {
            // The content is ignored, but it must be JSON other than null: "{}" succeeds, while an
            // empty body fails to parse and is reported as an error.
            if (Read<JsonElement?>(nameof(UpdateStatistics), reply, failed) is not null)
                succeeded();
        });

    public void GetLeaderboard(LeaderboardRequest request, Action<IReadOnlyList<LeaderboardEntry>> succeeded, Action<BackendError> failed, CancellationToken calledOff = default)
    {
        // Escaping keeps a name such as "a&b" in one parameter, as "a%26b". Without a maximum the
        // parameter is left out, so the server decides how many entries to return.
        var query = "leaderboard?statistic=" + Uri.EscapeDataString(request.StatisticName) + "&start=" + request.StartPosition.ToString(CultureInfo.InvariantCulture);
        if (request.MaxResultsCount is { } max)
            query += "&max=" + max.ToString(CultureInfo.InvariantCulture);
        InSession(nameof(GetLeaderboard), HttpMethod.Get, query, null, failed, calledOff, reply =>
        {
            if (Read<LeaderboardBody>(nameof(GetLeaderboard), reply, failed) is not { } answer)
                return;
            var show = request.Show;
            // Profile parts that were not requested come out as empty strings even if the server
            // sent them, just like parts it left out.
            succeeded([.. (answer.Entries ?? []).Select(e => new LeaderboardEntry(
                e.Position,
                e.PlayerId ?? "",
                show.HasFlag(ProfileParts.DisplayName) ? e.DisplayName ?? "" : "",
                e.Value,
                show.HasFlag(ProfileParts.AvatarUrl) ? e.AvatarUrl ?? "" : ""))]);
        });
    }

    public void SetDisplayName(string displayName, Action<string> succeeded, Action<BackendError> failed) =>
        InSession(nameof(SetDisplayName), HttpMethod.Post, "display-name", new { displayName }, failed, reply =>
        {
            // Hands back the name from the server's answer, not the one sent; a missing name
            // becomes empty.
            if (Read<DisplayNameBody>(nameof(SetDisplayName), reply, failed) is { } answer)
                succeeded(answer.DisplayName ?? "");
        });

    public void SetAvatarUrl(string avatarUrl, Action succeeded, Action<BackendError> failed) =>
        InSession(nameof(SetAvatarUrl), HttpMethod.Post, "avatar-url", new { avatarUrl }, failed, reply =>
        {
            if (Read<JsonElement?>(nameof(SetAvatarUrl), reply, failed) is not null)
                succeeded();
        });

    private string Url(string path) => HouseServerUrls.Backend(connection.Settings) + path;

    private void InSession(string call, HttpMethod method, string path, object? body, Action<BackendError> failed, Action<HouseReply> answered) =>
        InSession(call, method, path, body, failed, CancellationToken.None, answered);

    private void InSession(string call, HttpMethod method, string path, object? body, Action<BackendError> failed, CancellationToken calledOff, Action<HouseReply> answered)
    {
        if (ticket is not { } session)
        {
            // Posted, so this failure takes the same route as a server's reply. Status 0 means no
            // HTTP answer was received.
            post(() => failed(new BackendError(call, 0, "no backend session: log in first")));
            return;
        }
        connection.Send(method, Url(path), body, (SessionTickets.Header, session), answered, calledOff: calledOff);
    }

    /// <summary>The answer's JSON, or null after telling <paramref name="failed"/> why there is none.</summary>
    private static T? Read<T>(string call, HouseReply reply, Action<BackendError> failed)
    {
        if (!reply.Succeeded)
        {
            // A transport error is reported as status 0 even when a status had arrived: a 200
            // whose body exceeds the size limit gives 0, while a plain 404 stays 404.
            failed(new BackendError(call, reply.TransportError is null ? reply.Status : 0, reply.ErrorText));
            return default;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(reply.Body, HouseConnection.Json);
            // Reached with null when the body is the JSON literal null; an empty body throws and
            // is handled below.
            if (value is null)
                failed(new BackendError(call, reply.Status, "the answer is empty"));
            return value;
        }
        catch (JsonException e)
        {
            failed(new BackendError(call, reply.Status, "the answer is not the expected JSON: " + e.Message));
            return default;
        }
    }

    private sealed record LoginAnswer(string? PlayerId, string? SessionTicket, bool NewlyCreated);

    private sealed record StatisticBody(string? Name, int Value);

    /// <summary>
    /// Serves both as the body of an update and as the shape of the answer when reading.
    /// </summary>
    private sealed record StatisticsBody(List<StatisticBody>? Statistics);

    private sealed record EntryBody(int Position, string? PlayerId, string? DisplayName, int Value, string? AvatarUrl);

    private sealed record LeaderboardBody(List<EntryBody>? Entries);

    private sealed record DisplayNameBody(string? DisplayName);
}
