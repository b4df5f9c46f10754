/*
 * A "/me" request ends in one callback, which parses the answer, completes the profile, stores it
 * in parsedData for the menu's login button, and only then passes it on for publishing.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Fetches the player's social profile and hands it to the login class to publish on the backend.</summary>
public sealed class FacebookCtrl : Component
{
    public const string PICTURE = "/picture?width=73&height=73";

    public static Ref<FacebookCtrl> instance;

    /// <summary>The last profile fetched.</summary>
    public FBData? parsedData;

    static FacebookCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => instance = Ref<FacebookCtrl>.Empty;

    public override void OnStart() => instance = this;

    public void getUserProfile() => Platform.Current.Social.GraphGet("/me", ProfileAnswered);

    /// <summary>
    /// A failed or unreadable answer returns early, so an earlier parsedData stays and nothing is
    /// published.
    /// </summary>
    private void ProfileAnswered(SocialAnswer answer)
    {
        if (answer.Failed)
        {
            Log.Warning("received error=" + answer.Error);
            return;
        }
        Log.Info("getUserProfile    : " + answer.RawResult);
        if (GameJson.Read<FBData>(answer.RawResult, out var error) is not { } data)
        {
            Log.Warning("getUserProfile: the profile is not a JSON object, nothing is published: " + error);
            return;
        }
        // A JSON null can replace the field's "" default, hence the fallback here and for the
        // name.
        data.avatar = HouseServerUrls.Graph(Platform.Current.Settings) + (data.id ?? "") + PICTURE;
        data.name = ShownName.Cut(data.name ?? "", Platform.Current.Settings.Social.MaxNameLength);
        parsedData = data;
        // The copy keeps later changes to the published record out of parsedData.
        BackendFacebookLogin.instance.Value?.updatePlayProfile(data with { });
    }
}
