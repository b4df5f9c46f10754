using System.Net;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// Redirects as the game follows them: only to the same origin (scheme, host and port) as the
/// request, at most a few, each logged once. The HTTP stack's own following is off, for it would
/// take a request, and its custom headers such as the session ticket, to any host an answer names;
/// a redirect elsewhere is the request's failure instead, and nothing is sent there.
/// </summary>
internal static class SameOriginRedirects
{
    /// <summary>A handler that leaves every redirect to <see cref="Send"/>.</summary>
    public static SocketsHttpHandler Handler() => new() { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.All };

    /// <summary>
    /// Sends what <paramref name="request"/> makes for each address (the method it is given may turn
    /// to GET on a 301, 302 or 303), following same-origin redirects up to <paramref name="most"/>.
    /// The final answer, or why there is none; the caller disposes the answer.
    /// </summary>
    public static async Task<(HttpResponseMessage? Response, string? Refusal)> Send(
        HttpClient client, Uri uri, HttpMethod method, Func<Uri, HttpMethod, HttpRequestMessage> request, int most, IDebugLog log, string what, CancellationToken token)
    {
        for (var followed = 0; ; followed++)
        {
            using var message = request(uri, method);
            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
                return (response, null);
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            var status = (int)response.StatusCode;
            if (!SameOrigin(uri, next))
                return (null, $"redirected ({status}) to another origin, {Origin(next)}, which is not followed");
            if (followed == most)
                return (null, $"redirected more than {most} times");
            log.Info($"http: {what} redirected ({status}) to {Shown(next)}");
            if (status is 301 or 302 or 303 && method != HttpMethod.Get && method != HttpMethod.Head)
                method = HttpMethod.Get;
            uri = next;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    public static bool SameOrigin(Uri a, Uri b) =>
        a.IsAbsoluteUri && b.IsAbsoluteUri
        && string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private static string Origin(Uri uri) => uri.IsAbsoluteUri ? $"{uri.Scheme}://{uri.Authority}" : "an address that is not absolute";

    /// <summary>The address without its query, which may carry what only its own server should read.</summary>
    private static string Shown(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
