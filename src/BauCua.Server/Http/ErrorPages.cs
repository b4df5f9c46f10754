using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;

namespace BauCua.Server;

/// <summary>
/// Gives every error the server answers without a body of its own the {"error": …} form. A request
/// the client spoiled (a body too slow, a broken chunk, cut short) is its 4xx with one short log
/// line; a store out of reach is 503 with Retry-After, logged by the store once for the outage; any
/// other fault is a bare 500, logged with its stack.
/// </summary>
internal static class ErrorPages
{
    public const string StoreAway = "Máy chủ đang bận, xin thử lại sau ít phút";

    public static void UseJsonErrors(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<HouseServerOptions>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ErrorPages));
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context => Wire.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "internal error"),
        });
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            return Wire.WriteErrorAsync(context.HttpContext, response.StatusCode, ReasonPhrases.GetReasonPhrase(response.StatusCode).ToLowerInvariant());
        });
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                log.LogInformation("house server: {Method} {Path}: the request could not be read ({Reason}); answered {Status}", context.Request.Method, context.Request.Path, e.Message, e.StatusCode);
                await Wire.WriteErrorAsync(context, e.StatusCode, "the request could not be read: " + e.Message);
            }
            catch (StoreUnavailableException) when (!context.Response.HasStarted)
            {
                context.Response.Headers.RetryAfter = options.Storage.OutageRetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                await Wire.WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, StoreAway);
            }
        });
    }
}
