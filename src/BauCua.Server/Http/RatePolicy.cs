namespace BauCua.Server;

/// <summary>
/// How often one client may call the endpoints that name this policy: <see cref="Permits"/> (read
/// from the settings) in each fixed <see cref="Window"/>. Endpoints that name the same policy share
/// one count per client.
/// </summary>
internal sealed class RatePolicy(string name, Func<HouseServerOptions.LimitsSection, int> permits, TimeSpan window)
{
    public static readonly RatePolicy Logins = new("logins", limits => limits.LoginsPerMinute, TimeSpan.FromMinutes(1));

    public static readonly RatePolicy Retries = new("new draws", limits => limits.RetriesPerMinute, TimeSpan.FromMinutes(1));

    public static readonly RatePolicy Pictures = new("avatar pictures", limits => limits.PicturesPerMinute, TimeSpan.FromMinutes(1));

    public static readonly RatePolicy StatisticsWrites = new("statistics writes", limits => limits.StatisticsWritesPerMinute, TimeSpan.FromMinutes(1));

    public static readonly RatePolicy TableConnections = new("table connections", limits => limits.TableConnectionsPerMinute, TimeSpan.FromMinutes(1));

    public string Name => name;

    public TimeSpan Window => window;

    public int Permits(HouseServerOptions.LimitsSection limits) => permits(limits);

    public override string ToString() => name;
}

/// <summary>
/// Endpoint metadata: the endpoint is limited by <see cref="Policy"/>, counted per the key that
/// <see cref="Key"/> gives (null: this request is not counted), for the requests <see cref="Applies"/> to.
/// </summary>
internal sealed record RateLimited(RatePolicy Policy, Func<HttpContext, string?> Key, Func<HttpRequest, bool>? When)
{
    public bool Applies(HttpRequest request) => When?.Invoke(request) ?? true;
}

internal static class RateLimitedEndpoints
{
    /// <summary>Limits the endpoint (a route, a group or a hub) by the policy, per client address.</summary>
    /// <param name="when">Only the requests it holds for are counted; all when null.</param>
    public static TBuilder LimitedPerAddress<TBuilder>(this TBuilder endpoint, RatePolicy policy, Func<HttpRequest, bool>? when = null)
        where TBuilder : IEndpointConventionBuilder =>
        endpoint.LimitedPer(policy, context => ClientAddress.Key(context.Connection.RemoteIpAddress), when);

    /// <summary>Limits the endpoint by the policy, per the key the request gives (null for a request not to count).</summary>
    public static TBuilder LimitedPer<TBuilder>(this TBuilder endpoint, RatePolicy policy, Func<HttpContext, string?> key, Func<HttpRequest, bool>? when = null)
        where TBuilder : IEndpointConventionBuilder =>
        endpoint.WithMetadata(new RateLimited(policy, key, when));
}
