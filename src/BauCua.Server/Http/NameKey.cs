using System.Collections.Frozen;
using System.Text;

namespace BauCua.Server;

/// <summary>
/// What a sign-in name is compared by: its compatibility form (full-width and styled letters as the
/// plain ones), in lower case, with the Cyrillic and Greek letters drawn like Latin ones taken as
/// those. Two names with one key look the same on a screen, so only the first is given out.
/// </summary>
internal static class NameKey
{
    /// <summary>Capitals first, for some look Latin only as capitals (В, Н, Т, Μ).</summary>
    private static readonly FrozenDictionary<char, char> Capitals = Pairs(
        "АA ВB ЕE КK МM НH ОO РP СC ТT ХX УY ЅS ІI ЈJ ΑA ΒB ΕE ΖZ ΗH ΙI ΚK ΜM ΝN ΟO ΡP ΤT ΥY ΧX");

    private static readonly FrozenDictionary<char, char> Small = Pairs(
        "аa еe оo рp сc уy хx іi јj ѕs һh ԁd ԛq ԝw ӏl οo αa ιi κk νv ρp υu χx ıi ɑa ɡg");

    public static string Of(string name)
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
