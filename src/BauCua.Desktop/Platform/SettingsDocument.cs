using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Reads settings.json and the environment's overrides into <see cref="GameSettings"/> in one go,
/// by generated code rather than reflection, which is what a start-up can afford. It refuses, with
/// null, anything it cannot take as it stands (an unknown key, a value of the wrong kind), and the
/// loader then goes value by value to log and skip just the faulty ones.
/// </summary>
internal static class SettingsDocument
{
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <param name="file">The file's bytes; null when there is none.</param>
    /// <param name="overrides">Keys as "Section:Key", applied over the file's values.</param>
    public static GameSettings? TryRead(byte[]? file, IEnumerable<KeyValuePair<string, string?>> overrides)
    {
        try
        {
            if ((file is null ? new JsonObject() : JsonNode.Parse(file, documentOptions: Reading)) is not JsonObject root)
                return null;
            foreach (var (key, value) in overrides)
                Set(root, key.Split(':'), value);
            return root.Deserialize(SettingsJson.Default.GameSettings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Puts a value at a path of sections, matching names as the settings do, without regard to case.</summary>
    private static void Set(JsonObject root, string[] path, string? value)
    {
        var section = root;
        foreach (var name in path[..^1])
        {
            var existing = Find(section, name);
            if (existing is null)
                section[name] = existing = new JsonObject();
            section = existing as JsonObject ?? throw new InvalidOperationException($"{name} is not a section");
        }
        var leaf = section.FirstOrDefault(p => string.Equals(p.Key, path[^1], StringComparison.OrdinalIgnoreCase)).Key ?? path[^1];
        section[leaf] = value is null ? null : JsonValue.Create(value);
    }

    private static JsonNode? Find(JsonObject section, string name) =>
        section.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>The generated reader of the settings: names without regard to case, numbers also from text, unknown names refused, sections filled over their defaults.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
