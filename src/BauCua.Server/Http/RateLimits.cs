using System.Collections.Concurrent;
using System.Globalization;

namespace BauCua.Server;

/// <summary>
/// Checks the limits the matched endpoint names (<see cref="RateLimited"/> metadata), so every path
/// that reaches a handler is counted however it is spelled; 429 with Retry-After past a limit.
/// The windows are counted without a timer, so the server inside the game costs nothing while the
/// game stands still.
/// </summary>
internal sealed class RateLimits(HouseServerOptions options, TimeProvider clock, ILogger<RateLimits> log)
{
    public const string TooMany = "Bạn thao tác quá nhanh, xin thử lại sau ít phút";

    private readonly ConcurrentDictionary<RatePolicy, FixedWindowCounts> counts = new();

    /// <summary>Takes a permit of the policy for the key; when none is left, how long until one is.</summary>
    public TimeSpan? TryTake(RatePolicy policy, string key) =>
        counts.GetOrAdd(policy, NewCounts).TryTake(key, policy.Permits(options.Limits));

    private FixedWindowCounts NewCounts(RatePolicy policy) =>
        new(clock, policy.Window, options.Limits.TrackedClients, () =>
            log.LogWarning("rate limits: more than {Count} clients counted for {Policy} at once; the others share one count until the window ends", options.Limits.TrackedClients, policy));
}

internal static class RateLimitMiddleware
{
    public static void AddHouseRateLimits(this IServiceCollection services) => services.AddSingleton<RateLimits>();

    /// <summary>After routing: the endpoint is known, and its limits with it.</summary>
    public static void UseHouseRateLimits(this IApplicationBuilder app)
    {
        var limits = app.ApplicationServices.GetRequiredService<RateLimits>();
        app.Use(async (context, next) =>
        {
            if (Refused(context, limits) is not { } wait)
            {
                await next(context);
                return;
            }
            context.Response.Headers.RetryAfter = RetryAfter(wait);
            await Wire.WriteErrorAsync(context, StatusCodes.Status429TooManyRequests, RateLimits.TooMany);
        });
    }

    /// <summary>429 with Retry-After, for a limit a handler checks itself.</summary>
    public static IResult TooMany(HttpContext context, TimeSpan wait)
    {
        context.Response.Headers.RetryAfter = RetryAfter(wait);
        return Wire.Error(StatusCodes.Status429TooManyRequests, RateLimits.TooMany);
    }

    private static string RetryAfter(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

    private static TimeSpan? Refused(HttpContext context, RateLimits limits)
    {
        if (context.GetEndpoint()?.Metadata.GetOrderedMetadata<RateLimited>() is not { Count: > 0 } named)
            return null;
        foreach (var limit in named)
        {
            if (!limit.Applies(context.Request) || limit.Key(context) is not { } key)
                continue;
            if (limits.TryTake(limit.Policy, key) is { } wait)
                return wait;
        }
        return null;
    }
}
