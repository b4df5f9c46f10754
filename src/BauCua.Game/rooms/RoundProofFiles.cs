using System.Globalization;
using System.Text.Json;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Every checked round of a friends' table, saved in the data folder as "round-CODE-N.json", the
/// form the audit program's "verify" reads; the newest <see cref="Kept"/> are kept, their names
/// listed in the preferences under <see cref="KEY"/>.
/// </summary>
public static class RoundProofFiles
{
    public const string KEY = "room_rounds";
    public const int Kept = 100;

    /// <summary>The file name of a round, made from the checked code and number only, never from the server's text.</summary>
    public static string NameOf(string code, int round) => "round-" + code + "-" + round.ToString(CultureInfo.InvariantCulture) + ".json";

    public static void Save(string code, int round, RoundProof proof)
    {
        var platform = Platform.Current;
        var name = NameOf(code, round);
        platform.Data.WriteAllBytes(name, JsonSerializer.SerializeToUtf8Bytes(proof, RoundProof.Json));
        var names = platform.Prefs.GetString(KEY, "").Split(',', StringSplitOptions.RemoveEmptyEntries).Where(n => n != name).ToList();
        names.Add(name);
        while (names.Count > Kept)
        {
            platform.Data.Delete(names[0]);
            names.RemoveAt(0);
        }
        platform.Prefs.SetString(KEY, string.Join(",", names));
        platform.Log.Info("friends' table: round saved as " + name);
    }
}
