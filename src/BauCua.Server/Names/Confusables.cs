using System.Collections.Frozen;
using System.Text;
using System.Text.Json;

namespace BauCua.Server;

/// <summary>
/// Unicode's confusable mappings (UTS #39): each character that can be mistaken for another maps
/// to the prototype of the characters drawn alike, so two texts that look the same have one
/// skeleton. The table is Unicode's own data as the npm package unhomoglyph publishes it (see
/// confusables.NOTICE.txt beside it), read once when a name is first compared.
/// </summary>
internal static class Confusables
{
    private const string Resource = "BauCua.Server.confusables.json";

    private static readonly Lazy<FrozenDictionary<int, string>> Prototypes = new(Load);

    /// <summary>The skeleton: decomposed, each character replaced by its prototype, decomposed again.</summary>
    public static string Skeleton(string text)
    {
        var prototypes = Prototypes.Value;
        var skeleton = new StringBuilder(text.Length);
        foreach (var rune in text.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (prototypes.TryGetValue(rune.Value, out var prototype))
                skeleton.Append(prototype);
            else
                skeleton.Append(rune.ToString());
        }
        return skeleton.ToString().Normalize(NormalizationForm.FormD);
    }

    private static FrozenDictionary<int, string> Load()
    {
        using var stream = typeof(Confusables).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException("the confusables table " + Resource + " is not in the server's assembly");
        using var json = JsonDocument.Parse(stream);
        var table = new Dictionary<int, string>();
        foreach (var pair in json.RootElement.EnumerateObject())
        {
            // Each source is one character: one UTF-16 unit or a surrogate pair.
            if (Rune.DecodeFromUtf16(pair.Name, out var source, out var used) == System.Buffers.OperationStatus.Done && used == pair.Name.Length)
                table[source.Value] = pair.Value.GetString()!;
        }
        return table.ToFrozenDictionary();
    }
}
