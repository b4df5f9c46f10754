namespace BauCua.Game;

/// <summary>What the social network answers to a login or a graph request: an error text, empty on success, and the raw text.</summary>
public sealed record SocialAnswer(string Error, string RawResult)
{
    public bool Failed => Error.Length > 0;
}

/// <summary>
/// The social network's SDK, by the roles the game uses. Every callback runs on the frame thread.
/// </summary>
public interface ISocialNetwork
{
    /// <summary>Starts the SDK; <paramref name="completed"/> runs once it is ready, a kept login already known.</summary>
    void Initialize(Action completed);

    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>Logs the player in with the SDK's default read permissions, through the SDK's own dialog.</summary>
    void LogInWithReadPermissions(Action<SocialAnswer> answered);

    /// <summary>The current access token's string, or null when nobody is logged in.</summary>
    string? AccessToken { get; }

    void LogOut();

    /// <summary>A GET of a graph path such as "/me"; the answer carries the raw JSON.</summary>
    void GraphGet(string path, Action<SocialAnswer> answered);
}
