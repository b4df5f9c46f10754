using System.Collections.Frozen;
using System.Text;

namespace BauCua.Server;

/// <summary>
/// What a sign-in name is compared by, so that two names that look the same on a screen have one
/// key and only the first is given out: its compatibility form (full-width and styled letters as
/// the plain ones), with every character drawn like another taken as that one, whatever its case.
/// </summary>
internal static class NameKey
{
    /// <summary>For the key before the confusables table: capitals first, for some look Latin only as capitals (В, Н, Т, Μ).</summary>
    private static readonly FrozenDictionary<char, char> Capitals = Pairs(
        "АA ВB ЕE КK МM НH ОO РP СC ТT ХX УY ЅS ІI ЈJ ΑA ΒB ΕE ΖZ ΗH ΙI ΚK ΜM ΝN ΟO ΡP ΤT ΥY ΧX");

    private static readonly FrozenDictionary<char, char> Small = Pairs(
        "аa еe оo рp сc уy хx іi јj ѕs һh ԁd ԛq ԝw ӏl οo αa ιi κk νv ρp υu χx ıi ɑa ɡg");

    /// <summary>
    /// Upper case first, so that a letter and its capital share a key; the skeleton then takes the
    /// capitals of other scripts (В, Ꭺ, Ι) to the Latin ones they copy; lower case and the skeleton
    /// again take the small look-alikes (а, օ, and "rn" for "m"). The skeleton draws I as l but
    /// leaves i, which is I in another case, so i and everything drawn like it is taken as l too.
    /// </summary>
    public static string Of(string name)
    {
        var capitals = Confusables.Skeleton(name.Normalize(NormalizationForm.FormKC).ToUpperInvariant());
        return Confusables.Skeleton(capitals.ToLowerInvariant()).Replace('i', 'l').Normalize(NormalizationForm.FormC);
    }

    /// <summary>
    /// The key accounts were made with before the full confusables table: Cyrillic and Greek
    /// look-alikes only. Kept to find those accounts, whose stored key it is.
    /// </summary>
    public static string BeforeConfusables(string name)
    {
        var key = new StringBuilder(Fold(name.Normalize(NormalizationForm.FormKC), Capitals).ToLowerInvariant());
        for (var i = 0; i < key.Length; i++)
        {
            if (Small.TryGetValue(key[i], out var latin))
                key[i] = latin;
        }
        return key.ToString();
    }

    private static string Fold(string text, FrozenDictionary<char, char> table) =>
        string.Create(text.Length, text, (span, from) =>
        {
            for (var i = 0; i < from.Length; i++)
                span[i] = table.TryGetValue(from[i], out var latin) ? latin : from[i];
        });

    private static FrozenDictionary<char, char> Pairs(string pairs) =>
        pairs.Split(' ').ToFrozenDictionary(pair => pair[0], pair => pair[1]);
}
