using System.Text;
using BauCua.Engine;

namespace BauCua.Game;

public enum HttpBody
{
    Text,
    Bytes,
}

/// <summary>
/// One GET and, once <see cref="IsDone"/>, its outcome. HTTP clients finish it with
/// <see cref="Complete"/> or <see cref="Fail"/>, always on the frame thread. Released before it is
/// done, by its caller or by the ending of the stepwise task that waits for it, it is called off:
/// clients stop the transfer when <see cref="Cancellation"/> fires.
/// </summary>
public sealed class HttpRequest : ICancellableOperation
{
    private readonly CancellationTokenSource calledOff = new();

    /// <param name="maxBodyBytes">A cap of its own on the body, below the client's; null for the client's alone.</param>
    public HttpRequest(string url, HttpBody body, int? maxBodyBytes = null)
    {
        Url = url;
        Body = body;
        MaxBodyBytes = maxBodyBytes;
    }

    public string Url { get; }

    public HttpBody Body { get; }

    /// <summary>A longer body fails the request (<see cref="TooLarge"/>) rather than being read into memory.</summary>
    public int? MaxBodyBytes { get; }

    /// <summary>Fires once the caller let go of the request before it was done.</summary>
    public CancellationToken Cancellation => calledOff.Token;

    /// <summary>True when it failed because the body was longer than a cap.</summary>
    public bool TooLarge { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>True once done with a 2xx status.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Why it failed: the transport's reason, or the HTTP status. Null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of a text request; also kept for an error status, where servers explain themselves.</summary>
    public string? Text { get; private set; }

    /// <summary>The body of a bytes request.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>True once the caller has let go of the request: its body is dropped, and one that arrives later is not kept.</summary>
    public bool Released { get; private set; }

    /// <summary>Drops the body; the caller is done with the request, whether it finished or not. A pending one is called off.</summary>
    public void Release()
    {
        Released = true;
        Text = null;
        Bytes = null;
        if (!IsDone)
            calledOff.Cancel();
    }

    void ICancellableOperation.Cancel() => Release();

    /// <summary>Finishes with the response that arrived; a status outside 2xx makes it a failure, and so does a body over <see cref="MaxBodyBytes"/>.</summary>
    public void Complete(int statusCode, byte[] body)
    {
        if (body.Length > MaxBodyBytes)
        {
            FailTooLarge(MaxBodyBytes.Value);
            return;
        }
        EnsurePending();
        StatusCode = statusCode;
        Succeeded = statusCode is >= 200 and < 300;
        if (!Succeeded)
            Error = $"HTTP status {statusCode}";
        IsDone = true;
        if (Released)
            return;
        if (Body == HttpBody.Text)
            Text = DecodeUtf8(body);
        else
            Bytes = body;
    }

    /// <summary>Finishes without a response, e.g. refused, timed out or not a web URL.</summary>
    public void Fail(string error)
    {
        EnsurePending();
        Error = error;
        IsDone = true;
    }

    /// <summary>Finishes without the body, which was longer than <paramref name="limit"/> bytes.</summary>
    public void FailTooLarge(int limit)
    {
        Fail($"the body is larger than {limit} bytes");
        TooLarge = true;
    }

    public override string ToString() => IsDone ? $"GET {Url}: {Error ?? "ok"}" : $"GET {Url}: pending";

    private void EnsurePending()
    {
        if (IsDone)
            throw new InvalidOperationException($"GET {Url} has already finished");
    }

    private static string DecodeUtf8(byte[] body)
    {
        ReadOnlySpan<byte> bytes = body;
        var bom = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(bytes.StartsWith(bom) ? bytes[bom.Length..] : bytes);
    }
}
