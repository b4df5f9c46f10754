using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// An in-memory social network. A test says how the next login dialog ends (signed in, refused
/// or cancelled) or keeps a login from an earlier run; every answer arrives through the post
/// action, as the frame thread would receive it.
/// </summary>
public sealed class FakeSocialNetwork : ISocialNetwork
{
    private readonly Action<Action> post;
    private readonly Queue<Func<SocialAnswer>> dialogs = new();
    private (string Id, string Name)? user;

    public FakeSocialNetwork(Action<Action> post) => this.post = post;

    public static string TokenOf(string userId) => "token:" + userId;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => user is not null;

    public string? AccessToken => user is { } u ? TokenOf(u.Id) : null;

    public int Initializations { get; private set; }

    public int DialogsShown { get; private set; }

    public int LogOuts { get; private set; }

    /// <summary>The "/me" answer's raw text; by default the logged-in user's id and name.</summary>
    public string? ProfileJson { get; set; }

    /// <summary>When set, graph requests fail with this error text.</summary>
    public string? GraphError { get; set; }

    public List<string> GraphPaths { get; } = [];

    /// <summary>As if an earlier run had logged in and the SDK had kept it.</summary>
    public void KeepLogin(string id, string name) => user = (id, name);

    /// <summary>The next dialog ends with this user signed in.</summary>
    public void SignInNext(string id, string name) =>
        dialogs.Enqueue(() =>
        {
            user = (id, name);
            return new SocialAnswer("", $$"""{"id":"{{id}}","granted":"public_profile"}""");
        });

    /// <summary>The next dialog shows this refusal, as a wrong password would.</summary>
    public void RefuseNext(string error) => dialogs.Enqueue(() => new SocialAnswer(error, $$"""{"error":"{{error}}"}"""));

    /// <summary>The next dialog is closed without logging in.</summary>
    public void CancelNext() => dialogs.Enqueue(() => new SocialAnswer("", """{"cancelled":true}"""));

    public void Initialize(Action completed)
    {
        Initializations++;
        post(() =>
        {
            IsInitialized = true;
            completed();
        });
    }

    public void LogInWithReadPermissions(Action<SocialAnswer> answered)
    {
        DialogsShown++;
        if (dialogs.TryDequeue(out var outcome))
            post(() => answered(outcome()));
    }

    public void LogOut()
    {
        LogOuts++;
        user = null;
    }

    public void GraphGet(string path, Action<SocialAnswer> answered)
    {
        GraphPaths.Add(path);
        var answer = GraphError is { } error
            ? new SocialAnswer(error, "")
            : new SocialAnswer("", ProfileJson ?? (user is { } u ? $$"""{"id":"{{u.Id}}","name":"{{u.Name}}"}""" : """{"error":"not logged in"}"""));
        post(() => answered(answer));
    }
}
