using System.Text;
using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// An HTTP client that never leaves the process. Requests stay pending until the test answers them,
/// one by one through <see cref="HttpRequest.Complete"/> and <see cref="HttpRequest.Fail"/>, or all at
/// once from the scripted responses with <see cref="AnswerPending"/>.
/// </summary>
public sealed class ScriptedHttpClient : IHttpClient
{
    private readonly List<HttpRequest> requests = [];
    private readonly Dictionary<string, Action<HttpRequest>> script = new(StringComparer.Ordinal);

    /// <summary>Every request made, in order.</summary>
    public IReadOnlyList<HttpRequest> Requests => requests;

    /// <summary>The requests waiting for an answer; one its caller let go of waits for none.</summary>
    public IEnumerable<HttpRequest> Pending => requests.Where(r => !r.IsDone && !r.Released);

    public HttpRequest GetText(string url) => Add(new HttpRequest(url, HttpBody.Text));

    public HttpRequest GetBytes(string url, int? maxBodyBytes = null) => Add(new HttpRequest(url, HttpBody.Bytes, maxBodyBytes));

    public void Script(string url, string text, int statusCode = 200) => Script(url, Encoding.UTF8.GetBytes(text), statusCode);

    public void Script(string url, byte[] body, int statusCode = 200) => script[url] = r => r.Complete(statusCode, body);

    public void ScriptFailure(string url, string error) => script[url] = r => r.Fail(error);

    /// <summary>Answers every pending request from the script; a URL without a script gets a 404.</summary>
    public void AnswerPending()
    {
        foreach (var request in Pending.ToList())
        {
            if (script.TryGetValue(request.Url, out var answer))
                answer(request);
            else
                request.Complete(404, []);
        }
    }

    private HttpRequest Add(HttpRequest request)
    {
        requests.Add(request);
        return request;
    }
}
