using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A minimal HTTP server on 127.0.0.1 that answers each GET by its path: a status and a body, with
/// or without its length announced, or null to hold the connection open without a word until the
/// client hangs up or the server is disposed. It notes the paths asked for and those hung up on.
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
            var path = (await ReadHead(stream)).Split(' ')[1];
            Asked.Enqueue(path);
            if (answer(path) is not { } response)
            {
                // Nothing more is sent by a client that waits for its answer: a read ends only when it hangs up.
                if (await stream.ReadAsync(new byte[1], stop.Token) == 0)
                    HungUp.Enqueue(path);
                return;
            }
            var length = response.SaysLength ? $"Content-Length: {response.Body.Length}\r\n" : "";
            var head = $"HTTP/1.1 {response.Status} Answer\r\n{length}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(response.Body, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The test is over or the client gave up; either way the connection is done.
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && head.Length < 65536)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
                break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return head.ToString();
    }
}
