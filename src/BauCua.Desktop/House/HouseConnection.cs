using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>What the house server answered: a status and the body, or no answer at all.</summary>
internal sealed record HouseReply(int Status, string Body, string? TransportError)
{
    public bool Succeeded => TransportError is null && Status is >= 200 and < 300;

    /// <summary>The server's own "error" text when it gave one, else the transport's reason or the status.</summary>
    public string ErrorText => TransportError ?? ServerError() ?? $"HTTP status {Status}";

    private string? ServerError()
    {
        try
        {
            using var document = JsonDocument.Parse(Body);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String
                ? error.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// JSON requests to the house server, for the social sign-in and the game backend. Each request
/// has one deadline and a cap on the answer's size; the answer is handed to the frame thread
/// through the post action. Secrets travel only in headers, only to the origin they were meant for
/// (redirects elsewhere are not followed), and nothing here logs a header or a body.
/// </summary>
internal sealed class HouseConnection : IDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient client = new(SameOriginRedirects.Handler()) { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource closing = new();
    private readonly GameSettings settings;
    private readonly Action<Action> post;
    private readonly IDebugLog log;
    private volatile Task<bool>? starting;

    public HouseConnection(GameSettings settings, Action<Action> post, IDebugLog log)
    {
        this.settings = settings;
        this.post = post;
        this.log = log;
    }

    /// <summary>The server address is read at each request, so a server started after the game booted is found.</summary>
    public GameSettings Settings => settings;

    /// <summary>Requests wait, within their deadline, until <paramref name="ready"/> ends: for a server starting in this process.</summary>
    public void HoldUntil(Task<bool> ready) => starting = ready;

    /// <summary>
    /// Sends a request; <paramref name="onWorker"/> sees the reply first, off the frame thread, then
    /// <paramref name="answered"/> on it. Once <paramref name="calledOff"/> fires, the transfer ends
    /// and neither sees anything.
    /// </summary>
    public void Send(HttpMethod method, string url, object? body, (string Name, string Value)? header, Action<HouseReply> answered, Action<HouseReply>? onWorker = null, CancellationToken calledOff = default) =>
        _ = Exchange(method, url, body, header, answered, onWorker, calledOff);

    public void Dispose()
    {
        closing.Cancel();
        client.Dispose();
        closing.Dispose();
    }

    private async Task Exchange(HttpMethod method, string url, object? body, (string Name, string Value)? header, Action<HouseReply> answered, Action<HouseReply>? onWorker, CancellationToken calledOff)
    {
        HouseReply reply;
        try
        {
            reply = await Receive(method, url, body, header, calledOff).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (calledOff.IsCancellationRequested && !closing.IsCancellationRequested)
        {
            log.Debug($"house server: {method} {PathOf(url)} called off by its owner");
            return;
        }
        catch (OperationCanceledException)
        {
            reply = new HouseReply(0, "", closing.IsCancellationRequested ? "the game is closing" : $"no answer within {settings.Http.TimeoutSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller must hear back, or the game would wait forever.
            reply = new HouseReply(0, "", e is HttpRequestException or IOException or UriFormatException or InvalidOperationException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
        if (reply.TransportError is { } error)
            log.Warning($"house server: {method} {PathOf(url)} failed: {error}");
        if (calledOff.IsCancellationRequested)
            return;
        onWorker?.Invoke(reply);
        post(() =>
        {
            if (!calledOff.IsCancellationRequested)
                answered(reply);
        });
    }

    private async Task<HouseReply> Receive(HttpMethod method, string url, object? body, (string Name, string Value)? header, CancellationToken calledOff)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(closing.Token, calledOff);
        deadline.CancelAfter(TimeSpan.FromSeconds(settings.Http.TimeoutSeconds));
        if (starting is { } ready && !await ready.WaitAsync(deadline.Token).ConfigureAwait(false))
            return new HouseReply(0, "", "the house server did not start");
        // Rebuilt for each same-origin redirect; a redirect elsewhere is never sent the secret.
        HttpRequestMessage Request(Uri at, HttpMethod verb)
        {
            var request = new HttpRequestMessage(verb, at);
            if (header is { } secret)
                request.Headers.TryAddWithoutValidation(secret.Name, secret.Value);
            if (body is not null && verb != HttpMethod.Get)
                request.Content = new StringContent(JsonSerializer.Serialize(body, Json), Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            return request;
        }
        var (answer, refusal) = await SameOriginRedirects.Send(client, new Uri(url, UriKind.Absolute), method, Request, settings.Http.MaxRedirects, log, $"{method} {PathOf(url)}", deadline.Token).ConfigureAwait(false);
        if (refusal is not null)
            return new HouseReply(0, "", refusal);
        using var response = answer!;
        var limit = settings.Http.MaxBodyBytes;
        if (response.Content.Headers.ContentLength > limit)
            return new HouseReply((int)response.StatusCode, "", $"the answer is larger than {limit} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit)
                return new HouseReply((int)response.StatusCode, "", $"the answer is larger than {limit} bytes");
            buffer.Write(chunk, 0, read);
        }
        return new HouseReply((int)response.StatusCode, Encoding.UTF8.GetString(buffer.ToArray()), null);
    }

    /// <summary>The URL without its query, for the log.</summary>
    private static string PathOf(string url) => url.Split('?')[0];
}
