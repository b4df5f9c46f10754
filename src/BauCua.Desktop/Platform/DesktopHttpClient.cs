using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Web GETs over <see cref="HttpClient"/>. Each request has one deadline for connecting and reading
/// the whole body, and a cap on the body's size (its own when lower); its outcome is handed to the
/// frame thread through the <c>post</c> action, so requests flip to done only there. A request its
/// caller lets go of is called off at once, connection and all. Failures are logged at debug level,
/// except those of requests nobody waits for any more. Redirects are followed only within the
/// request's own origin (<see cref="SameOriginRedirects"/>).
/// </summary>
internal sealed class DesktopHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient client;
    private readonly Action<Action> post;
    private readonly IDebugLog log;
    private readonly TimeSpan timeout;
    private readonly int maxBodyBytes;
    private readonly int maxRedirects;
    private readonly CancellationTokenSource closing = new();
    private volatile Hold? held;

    /// <param name="post">Runs an action on the frame thread at the next frame, e.g. <c>GameRuntime.Post</c>.</param>
    public DesktopHttpClient(GameSettings.HttpSection settings, Action<Action> post, IDebugLog log)
    {
        timeout = TimeSpan.FromSeconds(settings.TimeoutSeconds);
        maxBodyBytes = settings.MaxBodyBytes;
        this.post = post;
        this.log = log;
        maxRedirects = settings.MaxRedirects;
        client = new HttpClient(SameOriginRedirects.Handler()) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Requests to <paramref name="origin"/> ("http://host:port") wait, within their deadline, until
    /// <paramref name="ready"/> ends: true lets them go, false fails them. For a server that is
    /// starting in this process, whose address the game already has.
    /// </summary>
    public void HoldUntil(string origin, Task<bool> ready) => held = new Hold(origin, ready);

    public HttpRequest GetText(string url) => Start(new HttpRequest(url, HttpBody.Text));

    public HttpRequest GetBytes(string url, int? maxBodyBytes = null) => Start(new HttpRequest(url, HttpBody.Bytes, maxBodyBytes));

    public void Dispose()
    {
        closing.Cancel();
        client.Dispose();
        closing.Dispose();
    }

    private HttpRequest Start(HttpRequest request)
    {
        // On the thread pool from the start: the first request of a run loads and compiles the
        // address parser and the whole HTTP stack, milliseconds the frame thread would otherwise
        // spend on the first frame. The outcome reaches the frame thread the same way either way.
        _ = Task.Run(() =>
        {
            if (Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
                return Fetch(request, uri);
            Finish(request, Outcome.Failed("only http and https URLs can be fetched"));
            return Task.CompletedTask;
        });
        return request;
    }

    private async Task Fetch(HttpRequest request, Uri uri)
    {
        Outcome outcome;
        try
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closing.Token, request.Cancellation);
            deadline.CancelAfter(timeout);
            var cap = Math.Min(maxBodyBytes, request.MaxBodyBytes ?? maxBodyBytes);
            outcome = await WaitForServer(uri, deadline.Token).ConfigureAwait(false) ?? await Receive(uri, cap, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            outcome = Outcome.Failed(closing.IsCancellationRequested ? "the game is closing"
                : request.Cancellation.IsCancellationRequested ? "called off by its owner"
                : $"no complete answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            outcome = Outcome.Failed(e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must finish, or the game would wait for it forever.
            outcome = Outcome.Failed($"{e.GetType().Name}: {e.Message}");
        }
        Finish(request, outcome);
    }

    /// <summary>Null when the request may go; a failure when its server could not start.</summary>
    private async Task<Outcome?> WaitForServer(Uri uri, CancellationToken token)
    {
        if (held is not { } hold || !string.Equals(uri.GetLeftPart(UriPartial.Authority), hold.Origin, StringComparison.OrdinalIgnoreCase))
            return null;
        return await hold.Ready.WaitAsync(token).ConfigureAwait(false) ? null : Outcome.Failed("the house server did not start");
    }

    private async Task<Outcome> Receive(Uri uri, int cap, CancellationToken token)
    {
        var (answer, refusal) = await SameOriginRedirects.Send(client, uri, HttpMethod.Get, static (at, method) => new HttpRequestMessage(method, at), maxRedirects, log, "GET " + uri.GetLeftPart(UriPartial.Path), token).ConfigureAwait(false);
        if (refusal is not null)
            return Outcome.Failed(refusal);
        using var response = answer!;
        var tooLarge = Outcome.TooLarge(cap);
        if (response.Content.Headers.ContentLength > cap)
            return tooLarge;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > cap)
                return tooLarge;
            body.Write(chunk, 0, read);
        }
        return new Outcome((int)response.StatusCode, body.ToArray(), null);
    }

    private void Finish(HttpRequest request, Outcome outcome) =>
        post(() =>
        {
            if (outcome.Limit is { } limit)
                request.FailTooLarge(limit);
            else if (outcome.Error is { } error)
                request.Fail(error);
            else
                request.Complete(outcome.StatusCode, outcome.Body!);
            // The caller logs the failure in its own words; this line, with the address, is for debugging.
            if (!request.Succeeded && !request.Released)
                log.Debug($"http: GET {request.Url} failed: {request.Error}");
        });

    private sealed record Hold(string Origin, Task<bool> Ready);

    /// <param name="Limit">The cap a body went over.</param>
    private sealed record Outcome(int StatusCode, byte[]? Body, string? Error, int? Limit = null)
    {
        public static Outcome Failed(string error) => new(0, null, error);

        public static Outcome TooLarge(int limit) => new(0, null, null, limit);
    }
}
