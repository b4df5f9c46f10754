/*
 * Hands back a pair with exactly one side set, so a caller answers with the refusal if there is
 * one and otherwise uses the body.
 */
using System.Text.Json;

namespace BauCua.Server;

/// <summary>Reads a request's JSON body, turning every way it can be wrong into a 4xx answer.</summary>
internal static class JsonBody
{
    public static async Task<(T? Body, IResult? Refusal)> ReadAsync<T>(HttpRequest request)
        where T : class
    {
        // Checked first, for ReadFromJsonAsync throws InvalidOperationException on other content
        // types, which no catch here takes.
        if (!request.HasJsonContentType())
            return (null, Wire.Error(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json"));
        try
        {
            var body = await request.ReadFromJsonAsync<T>(Wire.Json, request.HttpContext.RequestAborted);
            // The JSON literal null deserializes to null without throwing.
            return body is null ? (null, Wire.Error(StatusCodes.Status400BadRequest, "the body is empty")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Wire.Error(StatusCodes.Status400BadRequest, "the body is not valid JSON of the expected shape"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // A 413 is answered as 400; other BadHttpRequestExceptions pass through to the caller.
            return (null, Wire.Error(StatusCodes.Status400BadRequest, "the body is too large"));
        }
    }
}
