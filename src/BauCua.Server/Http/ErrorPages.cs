using Microsoft.AspNetCore.WebUtilities;

namespace BauCua.Server;

/// <summary>Gives every error the server answers without a body of its own the {"error": …} form; a fault is a bare 500.</summary>
internal static class ErrorPages
{
    public static void UseJsonErrors(this WebApplication app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context => Wire.WriteErrorAsync(context, StatusCodes.Status500InternalServerError, "internal error"),
        });
        app.UseStatusCodePages(context =>
        {
            var response = context.HttpContext.Response;
            return Wire.WriteErrorAsync(context.HttpContext, response.StatusCode, ReasonPhrases.GetReasonPhrase(response.StatusCode).ToLowerInvariant());
        });
    }
}
