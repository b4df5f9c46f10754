namespace BauCua.Game;

/// <summary>
/// The name a friends' table shows for the player: the signed-in display name, else one the player
/// typed once, kept in the preferences under <see cref="KEY"/>.
/// </summary>
public static class PlayerName
{
    public const string KEY = "room_name";
    public const int MaxLength = 25;

    /// <summary>The display name of the signed-in player, or null when nobody is signed in.</summary>
    public static string? SignedIn =>
        BackendFacebookLogin.isReady() && FacebookCtrl.instance.Value?.parsedData is { name.Length: > 0 } profile ? profile.name : null;

    public static string Kept => Platform.Current.Prefs.GetString(KEY, "");

    /// <summary>The name to sit down with: the signed-in one, else the typed one, trimmed, which is kept for next time.</summary>
    public static string Choose(string typed)
    {
        if (SignedIn is { } name)
            return name;
        var trimmed = typed.Trim();
        if (trimmed.Length > 0 && trimmed != Kept)
            Platform.Current.Prefs.SetString(KEY, trimmed);
        return trimmed;
    }
}
