using System.Globalization;
using System.Threading.RateLimiting;

namespace BauCua.Server;

/// <summary>
/// Logins are limited per client address, new draws per client address and per device id, each in
/// fixed one-minute windows; everything else is not limited.
/// </summary>
internal static class RateLimits
{
    public const string TooMany = "Bạn thao tác quá nhanh, xin thử lại sau ít phút";
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    public static void AddHouseRateLimits(this IServiceCollection services, HouseServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                context.HttpContext.Response.Headers.RetryAfter = ((int)Window.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                return new ValueTask(Wire.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, TooMany));
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context => ByAddress(context, options.Limits)),
                PartitionedRateLimiter.Create<HttpContext, string>(context => ByDevice(context, options.Limits)));
        });
    }

    private static RateLimitPartition<string> ByAddress(HttpContext context, HouseServerOptions.LimitsSection limits)
    {
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (IsLogin(context.Request))
            return Fixed("login " + address, limits.LoginsPerMinute);
        return IsRetry(context.Request) ? Fixed("retry " + address, limits.RetriesPerMinute) : RateLimitPartition.GetNoLimiter("");
    }

    private static RateLimitPartition<string> ByDevice(HttpContext context, HouseServerOptions.LimitsSection limits)
    {
        // A malformed id is refused anyway, and must not grow the table of partitions.
        var id = context.Request.Query["id"].ToString();
        return IsRetry(context.Request) && TextRules.IsPlainId(id) ? Fixed("device " + id, limits.RetriesPerMinute) : RateLimitPartition.GetNoLimiter("");
    }

    private static bool IsLogin(HttpRequest request) =>
        HttpMethods.IsPost(request.Method) && (request.Path == "/social/login" || request.Path == "/backend/login-with-social");

    private static bool IsRetry(HttpRequest request) =>
        request.Path == "/event.php" && request.Query["action"] == LuckyDrawEndpoints.RetryAction;

    private static RateLimitPartition<string> Fixed(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = Window,
            QueueLimit = 0,
        });
}
