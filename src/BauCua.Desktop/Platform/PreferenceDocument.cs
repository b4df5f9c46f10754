namespace BauCua.Desktop;

/// <summary>
/// The shape of prefs.json. Later builds read older versions, so fields are only ever added, and
/// the version goes up when their meaning changes.
/// </summary>
internal sealed class PreferenceDocument
{
    public const int CurrentVersion = 1;

    public int version;

    /// <summary>Grows with every save, so the newer of the file and its durable copy can be told apart.</summary>
    public long saved;
    public Dictionary<string, int>? ints;
    public Dictionary<string, string>? strings;

    /// <summary>Null if the document can be used, otherwise what is wrong with it.</summary>
    public string? Problem() =>
        version switch
        {
            0 => "it has no version",
            > CurrentVersion => $"it was written by a newer build (version {version})",
            < 0 => $"its version {version} is not valid",
            _ when strings?.Values.Any(v => v is null) == true => "a string value is null",
            _ => null,
        };
}
