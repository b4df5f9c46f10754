using System.Globalization;
using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>
/// The daily lucky draw. One lucky number a day (the draw's time zone decides the day); each device
/// is dealt a number on its first request and may ask for a few new ones; the first device dealt the
/// lucky number wins the day, and from then on every other device hears "winner".
/// </summary>
internal static class LuckyDrawEndpoints
{
    public const string RetryAction = "retry";

    /// <summary>New draws are limited per address and per device id, whatever the address.</summary>
    public static void MapLuckyDraw(this WebApplication app) =>
        app.MapGet("/event.php", Draw)
            .LimitedPerAddress(RatePolicy.Retries, when: IsRetry)
            .LimitedPer(RatePolicy.Retries, DeviceKey, when: IsRetry);

    private static bool IsRetry(HttpRequest request) => request.Query["action"] == RetryAction;

    /// <summary>A malformed id is refused anyway, and must not grow the table of counts.</summary>
    private static string? DeviceKey(HttpContext context) =>
        context.Request.Query["id"].ToString() is var id && TextRules.IsPlainId(id) ? "device " + id : null;

    internal sealed record LuckyEvent(int LuckyNum, int MyNum, string Time, int Players, string Reward, string Status, bool Showed);

    /// <summary>
    /// A device's first draw of the day is limited per client address, in the store, so a script
    /// making up device ids gets a few tries a day whatever instance it reaches.
    /// </summary>
    private static async Task<IResult> Draw(HttpContext context, string? id, string? action, IHouseStore store, HouseServerOptions options, TimeProvider clock)
    {
        if (!TextRules.IsPlainId(id))
            return Wire.Error(StatusCodes.Status400BadRequest, "id must be 1 to 128 of A-Z a-z 0-9 . _ -");
        if (action is not (null or RetryAction))
            return Wire.Error(StatusCodes.Status400BadRequest, "the only action is retry");

        var draw = options.LuckyDraw;
        var zone = options.DrawTimeZone(clock);
        var now = clock.GetUtcNow();
        var day = TimeZoneInfo.ConvertTime(now, zone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var address = ClientAddress.Key(context.Connection.RemoteIpAddress);
        var row = await store.DrawAsync(new DrawRequest(
            day, id!, Deal(draw), Deal(draw), action == RetryAction, draw.RetriesPerDay, address, draw.FirstDrawsPerAddress, Clock.ToMicros(now)));
        if (row is null)
        {
            var midnight = TimeZoneInfo.ConvertTime(now, zone).Date.AddDays(1);
            var untilTomorrow = new DateTimeOffset(midnight, zone.GetUtcOffset(midnight)) - now;
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(untilTomorrow.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Wire.Error(StatusCodes.Status429TooManyRequests, RateLimits.TooMany);
        }

        var status = row.Winner is null || row.Winner == id ? "ok" : "winner";
        return Results.Json(new LuckyEvent(row.LuckyNum, row.MyNum, DealtTime(row.DealtAt, zone), row.Players, draw.Reward, status, false), Wire.Json);
    }

    /// <summary>When a number was dealt, as the draw's panel shows it.</summary>
    internal static string DealtTime(long micros, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(Clock.FromMicros(micros), zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static int Deal(HouseServerOptions.LuckyDrawSection draw) =>
        RandomNumberGenerator.GetInt32(draw.LowestNumber, draw.HighestNumber + 1);
}
