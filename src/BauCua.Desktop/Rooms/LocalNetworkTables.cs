using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The tables of the local network, over a UDP broadcast of the game's own on <c>Nearby:Port</c>:
/// the banker's game sends its table's <see cref="NearbyAnnouncement"/> every <c>Nearby:AnnounceSeconds</c>
/// to its network's broadcast address, from the address it announces; every game that lists tables
/// listens on that port beside the others of the machine (the port is shared), so another window of
/// the same machine hears it too. A table not heard for <c>Nearby:ForgetSeconds</c> leaves the list.
/// Announcements over <c>Nearby:MaxPerSecondPerSender</c> a second from one address, malformed or too
/// large are refused, with one log line a minute at most. The socket work runs on the thread pool.
/// </summary>
internal sealed class LocalNetworkTables : INearbyTables, IDisposable
{
    /// <summary>No more are listed, nor senders counted, so that a flood of them costs a bounded memory.</summary>
    private const int MaxTables = 16;
    private const int MaxSenders = 256;
    private const long RefusalLineEveryMs = 60_000;

    private readonly GameSettings.NearbySection settings;
    private readonly IDebugLog log;
    private readonly bool mayAnnounce;
    private readonly Func<long> milliseconds;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Heard> heard = [];
    private readonly Dictionary<IPAddress, (long Second, int Count)> senders = [];
    private IReadOnlyList<NearbyTable> tables = [];
    private long changes;
    private int listeners;
    private Socket? listener;
    private CancellationTokenSource? stopListening;
    private NearbyTable? announced;
    private byte[]? announcement;
    private Socket? sender;
    private IPEndPoint? broadcast;
    private Timer? timer;
    private int ticking;
    private long lastRefusalLine = long.MinValue;
    private int refusedUnsaid;
    private bool hostedSaid;

    /// <param name="mayAnnounce">False while the game plays on a hosted server: its tables are joined by code alone, and never announced.</param>
    /// <param name="milliseconds">The clock announcements are timed by; tests pass their own.</param>
    public LocalNetworkTables(GameSettings.NearbySection settings, IDebugLog log, bool mayAnnounce, Func<long>? milliseconds = null)
    {
        this.settings = settings;
        this.log = log;
        this.mayAnnounce = mayAnnounce;
        this.milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    public long Changes => Interlocked.Read(ref changes);

    public IReadOnlyList<NearbyTable> Tables
    {
        get
        {
            lock (gate)
                return tables;
        }
    }

    public void StartListening()
    {
        lock (gate)
        {
            if (listeners++ > 0)
                return;
            stopListening = new CancellationTokenSource();
        }
        var stop = stopListening.Token;
        _ = Task.Run(() => ListenAsync(stop));
        EnsureTimer();
    }

    public void StopListening()
    {
        lock (gate)
        {
            if (listeners == 0 || --listeners > 0)
                return;
            stopListening?.Cancel();
            stopListening = null;
            listener?.Dispose();
            listener = null;
            heard.Clear();
            Rebuild();
        }
    }

    public void Announce(NearbyTable? table)
    {
        if (table is not null && !mayAnnounce)
        {
            if (!hostedSaid)
                log.Info("nearby: a table of a hosted server is not announced; friends join it by code");
            hostedSaid = true;
            return;
        }
        lock (gate)
        {
            if (table == announced)
                return;
            if (table?.Address != announced?.Address)
            {
                sender?.Dispose();
                sender = null;
            }
            announced = table;
            announcement = table is null ? null : NearbyAnnouncement.Write(table);
        }
        if (table is not null)
        {
            log.Info($"nearby: announcing table {table.Code} at {table.Address}");
            EnsureTimer();
            // Said at once, so the lists nearby change as the table does.
            timer?.Change(TimeSpan.Zero, Period);
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        lock (gate)
        {
            stopListening?.Cancel();
            listener?.Dispose();
            listener = null;
            sender?.Dispose();
            sender = null;
        }
    }

    /// <summary>One datagram heard from <paramref name="from"/>: listed, or refused.</summary>
    internal void Take(ReadOnlySpan<byte> datagram, IPAddress from)
    {
        var now = milliseconds();
        if (!Counted(from, now))
        {
            Refused(from, "more than " + settings.MaxPerSecondPerSender + " a second", now);
            return;
        }
        if (NearbyAnnouncement.Read(datagram, from, out var problem) is not { } table)
        {
            Refused(from, problem!, now);
            return;
        }
        lock (gate)
        {
            if (table.Code == announced?.Code)
                return;
            var known = heard.TryGetValue(table.Code, out var before);
            if (!known && heard.Count >= MaxTables)
                return;
            heard[table.Code] = new Heard(table, known ? before!.First : now, now);
            if (!known || before!.Table != table)
                Rebuild();
        }
    }

    /// <summary>Lets the tables that went quiet go.</summary>
    internal void Forget()
    {
        var before = milliseconds() - (long)(settings.ForgetSeconds * 1000);
        lock (gate)
        {
            var quiet = heard.Where(h => h.Value.Last < before).Select(h => h.Key).ToList();
            foreach (var code in quiet)
                heard.Remove(code);
            if (quiet.Count > 0)
                Rebuild();
        }
    }

    private TimeSpan Period => TimeSpan.FromSeconds(settings.AnnounceSeconds);

    private void EnsureTimer()
    {
        lock (gate)
            timer ??= new Timer(_ => Tick(), null, TimeSpan.Zero, Period);
    }

    private void Tick()
    {
        // A slow send must not have the next tick run beside it.
        if (Interlocked.Exchange(ref ticking, 1) == 1)
            return;
        try
        {
            Forget();
            SendAnnouncement();
        }
        finally
        {
            Volatile.Write(ref ticking, 0);
        }
    }

    private void SendAnnouncement()
    {
        Socket? socket;
        byte[]? packet;
        IPEndPoint? to;
        lock (gate)
        {
            if (announced is not { } table || announcement is null)
                return;
            if (sender is null && Open(table.Address) is var (opened, target))
                (sender, broadcast) = (opened, target);
            (socket, packet, to) = (sender, announcement, broadcast);
        }
        if (socket is null || packet is null || to is null)
            return;
        try
        {
            socket.SendTo(packet, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            log.Warning($"nearby: could not announce the table to {to}: {e.Message}");
        }
    }

    /// <summary>A socket that sends from the address announced, and the broadcast address of its network.</summary>
    private (Socket, IPEndPoint)? Open(string address)
    {
        var colon = address.LastIndexOf(':');
        if (!IPAddress.TryParse(address[..colon], out var own) || own.AddressFamily != AddressFamily.InterNetwork)
            return null;
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
        try
        {
            socket.Bind(new IPEndPoint(own, 0));
            return (socket, new IPEndPoint(BroadcastOf(own), settings.Port));
        }
        catch (SocketException e)
        {
            socket.Dispose();
            log.Warning($"nearby: cannot send from {own}: {e.Message}; the table is not announced");
            return null;
        }
    }

    /// <summary>The directed broadcast address of the interface that holds <paramref name="own"/>, else the limited one.</summary>
    private static IPAddress BroadcastOf(IPAddress own)
    {
        foreach (var unicast in NetworkInterface.GetAllNetworkInterfaces().SelectMany(n => n.GetIPProperties().UnicastAddresses))
        {
            if (!unicast.Address.Equals(own) || unicast.IPv4Mask is not { } mask)
                continue;
            var bytes = own.GetAddressBytes();
            var maskBytes = mask.GetAddressBytes();
            for (var i = 0; i < bytes.Length; i++)
                bytes[i] |= (byte)~maskBytes[i];
            return new IPAddress(bytes);
        }
        return IPAddress.Broadcast;
    }

    private async Task ListenAsync(CancellationToken stop)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            // Every game of the machine listens on the same port, and each hears every broadcast.
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, settings.Port));
        }
        catch (SocketException e)
        {
            socket.Dispose();
            log.Warning($"nearby: cannot listen on UDP port {settings.Port}: {e.Message}; tables nearby are not listed");
            return;
        }
        lock (gate)
        {
            if (stop.IsCancellationRequested)
            {
                socket.Dispose();
                return;
            }
            listener = socket;
        }
        log.Info($"nearby: listening for tables on UDP port {settings.Port}");
        // One more than the largest taken, so that a larger datagram shows as one.
        var buffer = new byte[NearbyAnnouncement.MaxBytes + 1];
        EndPoint anyone = new IPEndPoint(IPAddress.Any, 0);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var got = await socket.ReceiveFromAsync(buffer, SocketFlags.None, anyone, stop);
                Take(buffer.AsSpan(0, got.ReceivedBytes), ((IPEndPoint)got.RemoteEndPoint).Address);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.MessageSize or SocketError.ConnectionReset)
            {
                // A datagram larger than the buffer, or (on Windows) word of an earlier one that went nowhere.
                continue;
            }
            catch (SocketException e)
            {
                log.Warning($"nearby: stopped listening for tables: {e.Message}");
                return;
            }
        }
    }

    /// <summary>Counts a datagram against its sender's second; past the limit it is refused.</summary>
    private bool Counted(IPAddress from, long now)
    {
        var second = now / 1000;
        lock (gate)
        {
            if (!senders.ContainsKey(from) && senders.Count >= MaxSenders)
            {
                foreach (var stale in senders.Where(s => s.Value.Second != second).Select(s => s.Key).ToList())
                    senders.Remove(stale);
                if (senders.Count >= MaxSenders)
                    return false;
            }
            var count = senders.TryGetValue(from, out var seen) && seen.Second == second ? seen.Count + 1 : 1;
            senders[from] = (second, count);
            return count <= settings.MaxPerSecondPerSender;
        }
    }

    /// <summary>One line for the first refusal of a minute, with the count of those left unsaid before it; the rest are counted.</summary>
    private void Refused(IPAddress from, string why, long now)
    {
        int unsaid;
        lock (gate)
        {
            if (lastRefusalLine != long.MinValue && now - lastRefusalLine < RefusalLineEveryMs)
            {
                refusedUnsaid++;
                return;
            }
            lastRefusalLine = now;
            unsaid = refusedUnsaid;
            refusedUnsaid = 0;
        }
        log.Warning($"nearby: refused an announcement from {from}: {why}" + (unsaid > 0 ? $" ({unsaid} more refused unsaid before it)" : ""));
    }

    /// <summary>The list the frame thread reads, newest table first; made again only when it changed.</summary>
    private void Rebuild()
    {
        tables = [.. heard.Values.OrderByDescending(h => h.First).ThenBy(h => h.Table.Code, StringComparer.Ordinal).Select(h => h.Table)];
        Interlocked.Increment(ref changes);
    }

    private sealed record Heard(NearbyTable Table, long First, long Last);
}
