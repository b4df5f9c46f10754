using System.Text.Json;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The social network's SDK over the house server's "/social/" sign-in. Its login shows our own
/// dialog in the window; the access token travels only in the Authorization header and is kept
/// in the SDK's own file (see <see cref="KeptLogin"/>), which logging out removes.
/// </summary>
internal sealed class HouseSocialNetwork : ISocialNetwork
{
    public const string DialogOpen = "social: the sign-in dialog is open";

    private readonly GameRuntime runtime;
    private readonly HouseConnection connection;
    private readonly KeptLogin kept;
    private readonly Action<Action> post;
    private readonly IDebugLog log;
    private SocialLogin? login;
    private SignInDialog? dialog;

    public HouseSocialNetwork(GameRuntime runtime, HouseConnection connection, KeptLogin kept, Action<Action> post, IDebugLog log)
    {
        this.runtime = runtime;
        this.connection = connection;
        this.kept = kept;
        this.post = post;
        this.log = log;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => login is { } current && current.ExpiresAt > DateTimeOffset.UtcNow;

    public string? AccessToken => IsLoggedIn ? login!.AccessToken : null;

    private string Social => HouseServerUrls.Graph(connection.Settings);

    /// <summary>Reads the kept login and asks the server whether it still holds; a token the server refuses is forgotten.</summary>
    public void Initialize(Action completed)
    {
        if (IsInitialized)
        {
            post(completed);
            return;
        }
        kept.Load(found => post(() => Check(found, completed)));
    }

    private void Check(SocialLogin? found, Action completed)
    {
        if (found is null || found.ExpiresAt <= DateTimeOffset.UtcNow)
        {
            if (found is not null)
                kept.Remove();
            Ready(null, completed);
            return;
        }
        connection.Send(HttpMethod.Get, Social + "me", null, Bearer(found.AccessToken), reply =>
        {
            // Unreachable is not refused: the login stays, and the backend login will say what it can.
            if (reply.Status == 401)
            {
                log.Info("social: the kept login has expired; logged out");
                kept.Remove();
                found = null;
            }
            Ready(found, completed);
        });
    }

    private void Ready(SocialLogin? found, Action completed)
    {
        login = found;
        IsInitialized = true;
        completed();
    }

    public void LogInWithReadPermissions(Action<SocialAnswer> answered)
    {
        // A second request while the dialog is open joins it rather than stacking another.
        if (dialog is { IsOpen: true })
            return;
        dialog = SignInDialog.Open(runtime, (open, request) => SignIn(open, request, answered), () => answered(new SocialAnswer("", """{"cancelled":true}""")));
        log.Info(DialogOpen);
    }

    private void SignIn(SignInDialog open, SignInRequest request, Action<SocialAnswer> answered) =>
        connection.Send(HttpMethod.Post, Social + "login", new { name = request.Name, password = request.Password, create = request.Create }, null, reply =>
        {
            if (!reply.Succeeded)
            {
                open.ShowError(reply.ErrorText);
                answered(new SocialAnswer(reply.ErrorText, reply.Body));
                return;
            }
            if (Parse(reply.Body) is not { } signedIn)
            {
                open.ShowError("Máy chủ trả lời không đúng");
                answered(new SocialAnswer("the sign-in answer is not a login", ""));
                return;
            }
            login = signedIn;
            kept.Save(signedIn);
            open.Close();
            // The raw result names the user, never the token.
            answered(new SocialAnswer("", JsonSerializer.Serialize(new { id = signedIn.Id, name = signedIn.Name, expiresAt = signedIn.ExpiresAt }, HouseConnection.Json)));
        });

    public void LogOut()
    {
        if (login is { } current)
            connection.Send(HttpMethod.Post, Social + "logout", null, Bearer(current.AccessToken), _ => { });
        login = null;
        kept.Remove();
    }

    public void GraphGet(string path, Action<SocialAnswer> answered)
    {
        var header = AccessToken is { } token ? Bearer(token) : ((string, string)?)null;
        connection.Send(HttpMethod.Get, Social + path.TrimStart('/'), null, header, reply =>
            answered(reply.Succeeded ? new SocialAnswer("", reply.Body) : new SocialAnswer(reply.ErrorText, reply.Body)));
    }

    private static (string Name, string Value) Bearer(string token) => ("Authorization", "Bearer " + token);

    private static SocialLogin? Parse(string body)
    {
        try
        {
            var answer = JsonSerializer.Deserialize<LoginBody>(body, HouseConnection.Json);
            return answer is { AccessToken.Length: > 0, Id: not null } ? new SocialLogin(answer.AccessToken, answer.Id, answer.Name ?? "", answer.ExpiresAt ?? DateTimeOffset.MaxValue) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record LoginBody(string? AccessToken, string? Id, string? Name, DateTimeOffset? ExpiresAt);
}
