using System.Globalization;

namespace BauCua.Server;

/// <summary>
/// Logins are limited per client address, new draws per client address and per device id, each in
/// fixed one-minute windows; everything else is not limited. The windows are counted without a
/// timer, so the server inside the game costs nothing while the game stands still.
/// </summary>
internal static class RateLimits
{
    public const string TooMany = "Bạn thao tác quá nhanh, xin thử lại sau ít phút";
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    public static void AddHouseRateLimits(this IServiceCollection services) =>
        services.AddSingleton(provider => new FixedWindowCounts(provider.GetRequiredService<TimeProvider>(), Window));

    public static void UseHouseRateLimits(this WebApplication app)
    {
        var limits = app.Services.GetRequiredService<HouseServerOptions>().Limits;
        var counts = app.Services.GetRequiredService<FixedWindowCounts>();
        app.Use(async (context, next) =>
        {
            if (Allowed(context, limits, counts))
            {
                await next(context);
                return;
            }
            context.Response.Headers.RetryAfter = ((int)Window.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            await Wire.WriteErrorAsync(context, StatusCodes.Status429TooManyRequests, TooMany);
        });
    }

    private static bool Allowed(HttpContext context, HouseServerOptions.LimitsSection limits, FixedWindowCounts counts)
    {
        var request = context.Request;
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (IsLogin(request))
            return counts.TryTake("login " + address, limits.LoginsPerMinute);
        if (!IsRetry(request))
            return true;
        // A malformed id is refused anyway, and must not grow the table of counts.
        var id = request.Query["id"].ToString();
        return counts.TryTake("retry " + address, limits.RetriesPerMinute)
            && (!TextRules.IsPlainId(id) || counts.TryTake("device " + id, limits.RetriesPerMinute));
    }

    private static bool IsLogin(HttpRequest request) =>
        HttpMethods.IsPost(request.Method) && (request.Path == "/social/login" || request.Path == "/backend/login-with-social");

    private static bool IsRetry(HttpRequest request) =>
        request.Path == "/event.php" && request.Query["action"] == LuckyDrawEndpoints.RetryAction;
}
