using System.Text.Encodings.Web;
using System.Text.Json;

namespace BauCua.Game;

/// <summary>
/// The game's JSON: public fields and properties by their exact names; members a document lacks
/// keep their initial values, and members the type lacks are skipped.
/// </summary>
public static class GameJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Vietnamese text stays readable in saved files instead of turning into \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The value <paramref name="json"/> describes, or null with <paramref name="error"/> telling what is wrong with it.</summary>
    public static T? Read<T>(string json, out string? error)
        where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            error = value is null ? "the document is null" : null;
            return value;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    public static T? Read<T>(string json)
        where T : class => Read<T>(json, out _);

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
