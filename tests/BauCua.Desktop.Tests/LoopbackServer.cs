using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 that answers each GET by its path: a status and a body, with
/// or without its length announced, or null to hold the connection open without a word until the
/// client hangs up or the server is disposed; or, where <see cref="Redirect"/> says so, a redirect.
/// It notes the paths asked for, each request's head, and those hung up on.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, (int Status, byte[] Body, bool SaysLength)?> answer;

    public LoopbackServer(Func<string, (int Status, byte[] Body, bool SaysLength)?> answer)
    {
        this.answer = answer;
        listener.Start();
        _ = Serve();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The paths asked for, in the order they arrived.</summary>
    public ConcurrentQueue<string> Asked { get; } = new();

    /// <summary>Each request's line and headers, as they arrived.</summary>
    public ConcurrentQueue<string> Heads { get; } = new();

    /// <summary>A path's redirect, a 3xx status and the Location to send, before <c>answer</c> is asked; null for none.</summary>
    public Func<string, (int Status, string Location)?> Redirect { get; set; } = _ => null;

    /// <summary>The paths held without an answer whose client closed the connection.</summary>
    public ConcurrentQueue<string> HungUp { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback URL on which nothing listens, so that connecting is refused.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Handle(client);
        }
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            var path = head.Split(' ')[1];
            Heads.Enqueue(head);
            Asked.Enqueue(path);
            if (Redirect(path) is { } redirect)
            {
                var moved = $"HTTP/1.1 {redirect.Status} Moved\r\nLocation: {redirect.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(moved), stop.Token);
                return;
            }
            if (answer(path) is not { } response)
            {
                // Nothing more is sent by a client that waits for its answer: a read ends only when it hangs up.
                if (await stream.ReadAsync(new byte[1], stop.Token) == 0)
                    HungUp.Enqueue(path);
                return;
            }
            var length = response.SaysLength ? $"Content-Length: {response.Body.Length}\r\n" : "";
            var status = $"HTTP/1.1 {response.Status} Answer\r\n{length}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(status), stop.Token);
            await stream.WriteAsync(response.Body, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The test is over or the client gave up; either way the connection is done.
        }
    }

    /// <summary>The request's line and headers; a body its Content-Length announces is read too, and dropped, so the answer is not cut off by unread bytes.</summary>
    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        int end;
        while ((end = head.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0 && head.Length < 65536)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
                return head.ToString();
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var text = head.ToString();
        var announced = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var left = (announced is null ? 0 : int.Parse(announced["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)) - (text.Length - end - 4);
        while (left > 0)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(left, buffer.Length)), stop.Token);
            if (read == 0)
                break;
            left -= read;
        }
        return text[..(end < 0 ? text.Length : end)];
    }
}
