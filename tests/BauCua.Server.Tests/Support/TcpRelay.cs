/*
 * Relays TCP bytes between one loopback port and a target server. Open starts a listener whose
 * accept loop hands each client to a pass of its own, and the passes register their sockets in a
 * shared dictionary through which CloseAsync cuts them. Open can follow CloseAsync to bring the
 * same port back.
 */
using System.Net;
using System.Net.Sockets;

namespace BauCua.Server.Tests;

/// <summary>
/// A port on loopback that passes connections on to another server while it is open, and refuses
/// them while it is closed, as a database restarting would.
/// </summary>
internal sealed class TcpRelay(string toHost, int toPort) : IAsyncDisposable
{
    /// <summary>
    /// Picked once per relay, so a client's address for it still holds after a close and reopen.
    /// </summary>
    private readonly int port = FreePorts.Next();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<TcpClient, byte> passing = new();
    private TcpListener? listener;
    private Task accepting = Task.CompletedTask;

    public int Port => port;

    public void Open()
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        accepting = AcceptAsync(listener);
    }

    /// <summary>Refuses new connections and cuts the ones it passes on, as a database that went down would.</summary>
    public async Task CloseAsync()
    {
        listener?.Stop();
        listener = null;
        // Disposing a socket breaks the copies running on it, which ends its PassAsync; Keys is a
        // snapshot, so passes may remove themselves meanwhile.
        foreach (var client in passing.Keys)
            client.Dispose();
        try
        {
            await accepting;
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        listener?.Stop();
        try
        {
            await accepting;
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task AcceptAsync(TcpListener open)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await open.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopping the listener fails the pending accept, so this is the loop's normal
                // end.
                return;
            }
            // Not awaited, so the loop can accept further clients while this one is served.
            _ = PassAsync(client);
        }
    }

    private async Task PassAsync(TcpClient client)
    {
        passing[client] = 0;
        using (client)
        using (var server = new TcpClient())
        {
            // Registered before connecting, so CloseAsync can also cut an attempt under way.
            passing[server] = 0;
            try
            {
                await server.ConnectAsync(toHost, toPort);
                var there = client.GetStream().CopyToAsync(server.GetStream());
                var back = server.GetStream().CopyToAsync(client.GetStream());
                // Either direction ending ends the pair: leaving the using blocks closes both
                // sockets, which stops the other copy.
                await Task.WhenAny(there, back);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
            passing.TryRemove(client, out _);
            passing.TryRemove(server, out _);
        }
    }
}
