using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace BauCua.Server;

/// <summary>The JSON of every answer and request body: camelCase, numbers only as numbers.</summary>
internal static class Wire
{
    public static readonly JsonSerializerOptions Json = Configure(new JsonSerializerOptions(JsonSerializerDefaults.Web));

    public static JsonSerializerOptions Configure(JsonSerializerOptions options)
    {
        // The web defaults read "12" as 12; a wrong type is the client's fault and gets its 400.
        options.NumberHandling = JsonNumberHandling.Strict;
        // Vietnamese letters go out as they are; only what is unsafe in HTML stays escaped.
        options.Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
        return options;
    }

    public static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), Json, statusCode: status);

    public static Task WriteErrorAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(message), Json);
    }

    public static readonly IResult Empty = Results.Json(new { }, Json);

    private sealed record ErrorBody(string Error);
}
