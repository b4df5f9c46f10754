using BauCua.Contracts;
using BauCua.Engine;
using BauCua.Game;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace BauCua.Desktop;

/// <summary>
/// The friends' tables over SignalR, at the house server's <see cref="RoomHub.Path"/> or at another
/// game's local listener. The connection reconnects by itself for a while after a drop; every reply,
/// snapshot and change of state is posted to the frame thread, and the frame thread never waits for
/// the network. Messages from the server are capped in size. The backend's session ticket goes only
/// to the house server that issued it, never to an address a player typed.
/// </summary>
internal sealed class HubRoomService : IRoomService, IDisposable
{
    private static readonly TimeSpan StopTime = TimeSpan.FromSeconds(2);

    private readonly GameSettings settings;
    private readonly Action<Action> post;
    private readonly IDebugLog log;
    private readonly Func<string?> sessionTicket;
    private readonly ILocalTableListener? localTables;
    private HubConnection? connection;
    private Task<bool> started = Task.FromResult(false);
    private volatile Task<bool>? houseReady;
    private int inFlight;

    /// <param name="sessionTicket">The game backend's ticket, read on the frame thread; null when nobody is logged in.</param>
    /// <param name="localTables">The embedded house server's local-network listener; null when the game runs none.</param>
    public HubRoomService(GameSettings settings, Action<Action> post, IDebugLog log, Func<string?> sessionTicket, ILocalTableListener? localTables)
    {
        this.settings = settings;
        this.post = post;
        this.log = log;
        this.sessionTicket = sessionTicket;
        this.localTables = localTables;
    }

    public RoomLink Link { get; private set; } = RoomLink.Offline;

    public string? Host { get; private set; }

    public string Table { get; private set; } = "";

    public event Action<RoomSnapshot>? RoomChanged;

    public event Action<SeatVoice>? SeatSpoke;

    public event Action<RoomLink>? LinkChanged;

    /// <summary>Connections to the house server wait, within their deadline, until it listens: for one starting in this process.</summary>
    public void HoldUntil(Task<bool> ready) => houseReady = ready;

    public void Connect(string? host, string table)
    {
        if (connection is not null && Link != RoomLink.Offline && host == Host && table == Table)
            return;
        Disconnect();
        Host = host;
        Table = table;
        var url = (host is null ? HouseServerUrls.Root(settings) : RoomAddress.Origin(host)) + RoomHub.PathFor(table);
        var made = Build(url, host is null ? sessionTicket() : null);
        connection = made;
        SetLink(RoomLink.Connecting);
        started = Start(made, host is null ? houseReady : null);
    }

    public void Disconnect()
    {
        if (connection is not { } old)
            return;
        connection = null;
        started = Task.FromResult(false);
        SetLink(RoomLink.Offline);
        _ = old.DisposeAsync().AsTask();
    }

    public void Send(string method, object intent, Action<RoomAnswer> answered)
    {
        if (connection is not { } current)
        {
            post(() => answered(RoomAnswer.Unsent("not connected to a table")));
            return;
        }
        Interlocked.Increment(ref inFlight);
        _ = Invoke(current, started, method, intent, answered).ContinueWith(_ => Interlocked.Decrement(ref inFlight), TaskScheduler.Default);
    }

    public void OpenLocalTables(Action<LocalTables> answered)
    {
        if (localTables is null)
        {
            post(() => answered(new LocalTables(null, "trò chơi đang dùng máy chủ riêng, không phải máy chủ của mình")));
            return;
        }
        _ = OpenLocal(localTables, answered);
    }

    public void CloseLocalTables() => localTables?.Close();

    /// <summary>Intentions still on their way (a leave sent as the window closes) get a moment to reach the table first.</summary>
    public void Dispose()
    {
        if (connection is { } last)
        {
            SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == 0, StopTime);
            connection = null;
            last.DisposeAsync().AsTask().Wait(StopTime);
        }
    }

    /// <param name="ticket">Sent with the connection (and each reconnection), so that the seat it takes is signed in.</param>
    private HubConnection Build(string url, string? ticket)
    {
        // WebSockets only, without the negotiation round trip: one connection, so a balancer that routes
        // by table has a single request to route, and never sends the negotiation and the socket apart.
        var builder = new HubConnectionBuilder()
            .WithUrl(url, options =>
            {
                options.Transports = HttpTransportType.WebSockets;
                options.SkipNegotiation = true;
                if (ticket is not null)
                    options.Headers[SessionTickets.Header] = ticket;
            })
            .WithAutomaticReconnect(new GiveUpAfter(TimeSpan.FromSeconds(settings.Rooms.ReconnectSeconds)));
        builder.Services.AddSingleton<IHubProtocol>(new BoundedHubProtocol(new JsonHubProtocol(Options.Create(new JsonHubProtocolOptions())), settings.Rooms.MaxMessageBytes));
        var made = builder.Build();
        made.ServerTimeout = TimeSpan.FromSeconds(30);
        made.On<RoomSnapshot>(RoomHub.RoomChanged, snapshot => post(() =>
        {
            if (made == connection)
                RoomChanged?.Invoke(snapshot);
        }));
        made.On<SeatVoice>(RoomHub.SeatSpoke, voice => post(() =>
        {
            if (made == connection)
                SeatSpoke?.Invoke(voice);
        }));
        made.Reconnecting += error =>
        {
            log.Warning($"friends' table: the connection dropped ({error?.Message ?? "closed"}); trying again");
            post(() => SetLinkOf(made, RoomLink.Reconnecting));
            return Task.CompletedTask;
        };
        made.Reconnected += _ =>
        {
            log.Info("friends' table: connected again");
            post(() => SetLinkOf(made, RoomLink.Online));
            return Task.CompletedTask;
        };
        made.Closed += error =>
        {
            if (error is not null)
                log.Warning($"friends' table: the connection is closed ({error.Message})");
            post(() => SetLinkOf(made, RoomLink.Offline));
            return Task.CompletedTask;
        };
        return made;
    }

    private async Task<bool> Start(HubConnection made, Task<bool>? ready)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(settings.Http.TimeoutSeconds));
        try
        {
            if (ready is not null && !await ready.WaitAsync(deadline.Token).ConfigureAwait(false))
                throw new InvalidOperationException("the house server did not start");
            await made.StartAsync(deadline.Token).ConfigureAwait(false);
            log.Info("friends' table: connected");
            post(() => SetLinkOf(made, RoomLink.Online));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"friends' table: cannot connect ({(e is OperationCanceledException ? "no answer in time" : e.Message)})");
            post(() => SetLinkOf(made, RoomLink.Offline));
            return false;
        }
    }

    private async Task Invoke(HubConnection made, Task<bool> connecting, string method, object intent, Action<RoomAnswer> answered)
    {
        RoomAnswer answer;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(settings.Http.TimeoutSeconds));
        try
        {
            if (!await connecting.WaitAsync(deadline.Token).ConfigureAwait(false) || made.State != HubConnectionState.Connected)
            {
                post(() => answered(RoomAnswer.Unsent("not connected to the table")));
                return;
            }
        }
        catch (OperationCanceledException)
        {
            post(() => answered(RoomAnswer.Unsent("no connection in time")));
            return;
        }
        try
        {
            answer = RoomAnswer.Of(await made.InvokeAsync<RoomReply>(method, intent, deadline.Token).ConfigureAwait(false));
        }
        catch (HubException e)
        {
            // A fault on the server's side, not one of the hub's refusals: whether the intention was
            // applied is not known, so it is taken as busy, to be sent again with its id.
            log.Warning($"friends' table: {method} failed on the server: {e.Message}");
            answer = RoomAnswer.Of(RoomReply.Refused(RoomErrors.Busy));
        }
        catch (OperationCanceledException)
        {
            answer = RoomAnswer.Lost($"no answer within {settings.Http.TimeoutSeconds:0.###} s");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the caller must hear back, or the game would wait forever.
            answer = RoomAnswer.Lost(e.Message);
        }
        if (!answer.Arrived)
            log.Warning($"friends' table: {method} got no reply: {answer.Failure}");
        post(() => answered(answer));
    }

    private async Task OpenLocal(ILocalTableListener listener, Action<LocalTables> answered)
    {
        LocalTables opened;
        try
        {
            opened = await listener.Open().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            opened = new LocalTables(null, e.Message);
        }
        log.Info(opened.Address is { } address ? $"friends' table: open to the local network at {address}" : $"friends' table: not open to the local network: {opened.Error}");
        post(() => answered(opened));
    }

    private void SetLinkOf(HubConnection made, RoomLink link)
    {
        if (made == connection)
            SetLink(link);
    }

    private void SetLink(RoomLink link)
    {
        if (Link == link)
            return;
        Link = link;
        LinkChanged?.Invoke(link);
    }

    /// <summary>Tries again at once, then after 1, 2 and 4 seconds, then every 5, until the time given has passed.</summary>
    private sealed class GiveUpAfter(TimeSpan patience) : IRetryPolicy
    {
        private static readonly TimeSpan[] First = [TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4)];

        public TimeSpan? NextRetryDelay(RetryContext retryContext) =>
            retryContext.ElapsedTime >= patience ? null
            : retryContext.PreviousRetryCount < First.Length ? First[retryContext.PreviousRetryCount]
            : TimeSpan.FromSeconds(5);
    }
}

/// <summary>The embedded house server's second listener, which serves the friends' tables and nothing else to the local network.</summary>
internal interface ILocalTableListener
{
    /// <summary>Opens it, if not open yet; the "address:port" other machines type, or why it could not be opened.</summary>
    Task<LocalTables> Open();

    void Close();
}
