/*
 * Hosts a SignalR hub on a free loopback port in front of an in-memory room server, so a
 * separately running game can play against a banker driven by the test. A call from the game goes
 * through TableHub to Handle, which passes it to the FakeRoomService kept for that connection;
 * room changes travel back through the hub context. The banker's calls skip the network and reach
 * the same server directly. Both sides take one lock, as hub calls arrive on other threads than
 * the test's. A test calls StartAsync, then OpenTable, and for each round Shake followed by
 * OpenWhenSealed.
 */
using System.Net;
using BauCua.Contracts;
using BauCua.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BauCua.Desktop.Tests;

/// <summary>
/// A table server the test controls, on loopback: the in-memory <see cref="FakeRoomServer"/>, cheats
/// and all, behind a real SignalR hub at <see cref="RoomHub.Path"/>, so a real game joins it by code
/// and "address:port" as it would another machine's table. The banker is the test's own client.
/// </summary>
internal sealed class FakeTableHost : IAsyncDisposable
{
    private readonly object gate = new();
    /// <summary>
    /// Keyed by SignalR connection id: an entry is made at a connection's first call and removed
    /// when it disconnects.
    /// </summary>
    private readonly Dictionary<string, FakeRoomService> connections = [];
    private readonly WebApplication app;
    private readonly FakeRoomService banker;
    private string code = "";
    /// <summary>
    /// Kept from Shake to OpenWhenSealed, because the seed revealed must be the one the commitment
    /// was made from.
    /// </summary>
    private string bankerSeed = "";

    private FakeTableHost(WebApplication app)
    {
        this.app = app;
        // Actions are run at once on the calling thread, which lets Banker read its reply as soon
        // as Send returns.
        banker = new FakeRoomService(Server, action => action());
        banker.Connect(null, "");
    }

    public FakeRoomServer Server { get; } = new();

    public string Address { get; private set; } = "";

    public static async Task<FakeTableHost> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free one, so hosts running side by side do not clash; the
        // number is known only after the app has started.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        builder.Services.AddSignalR();
        builder.Services.AddSingleton<HostHolder>();
        var app = builder.Build();
        var host = new FakeTableHost(app);
        app.MapHub<TableHub>(RoomHub.Path);
        await app.StartAsync();
        host.Address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Authority;
        // Hub calls need this set, and it is in time: the caller learns the address only when this
        // method returns.
        app.Services.GetRequiredService<HostHolder>().Host = host;
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>The banker opens a table; its code.</summary>
    public string OpenTable()
    {
        var reply = Banker(nameof(IRoomHub.OpenTable), new OpenTableIntent(Guid.NewGuid().ToString("N"), TableGame.BauCua.Name, 5_000_000, 1_000_000, "Nhà cái"));
        return code = reply.Seat!.Code;
    }

    /// <summary>The banker shakes and seals its part of the round; the seal ends once the player's game has done its own.</summary>
    public void Shake()
    {
        bankerSeed = RoundDerivation.NewClientSeed();
        // One past the current round, or 1 at a table that has had none, where the missing number
        // counts as 0.
        var number = (Snapshot().Round?.Number ?? 0) + 1;
        Banker(nameof(IRoomHub.Shake), new RoundIntent(Guid.NewGuid().ToString("N"), number));
        // Only the commitment goes out now; the seed itself waits until the sealing is over.
        Banker(nameof(IRoomHub.Commit), new CommitIntent(Guid.NewGuid().ToString("N"), number, RoundDerivation.SeedCommitment(bankerSeed)));
    }

    /// <summary>Once every commitment is in, the banker reveals; once bets are open, it opens the bowl.</summary>
    public void OpenWhenSealed(TimeSpan patience)
    {
        // One deadline spans both waits: with 10 s of patience, a seal that takes 7 leaves 3 for
        // the bets to open.
        var until = DateTime.UtcNow + patience;
        while (Snapshot().Round?.Phase == RoundPhase.Sealing && DateTime.UtcNow < until)
            Thread.Sleep(50);
        var number = Snapshot().Round!.Number;
        Banker(nameof(IRoomHub.SendSeed), new SeedIntent(Guid.NewGuid().ToString("N"), number, bankerSeed));
        while (Snapshot().Round?.Phase != RoundPhase.Betting && DateTime.UtcNow < until)
            Thread.Sleep(50);
        Banker(nameof(IRoomHub.Open), new RoundIntent(Guid.NewGuid().ToString("N"), number));
    }

    /// <summary>
    /// Takes the lock for a single look, so the polling loops sleep without it and the game's calls
    /// can get in between.
    /// </summary>
    private RoomSnapshot Snapshot()
    {
        lock (gate)
            return Server.Snapshot(code);
    }

    private RoomReply Banker(string method, object intent)
    {
        RoomReply? reply = null;
        lock (gate)
            banker.Send(method, intent, answer => reply = answer.Reply);
        return reply!;
    }

    private RoomReply Handle(string connection, IHubContext<TableHub> hub, string method, object intent)
    {
        lock (gate)
        {
            if (!connections.TryGetValue(connection, out var service))
            {
                service = new FakeRoomService(Server, action => action());
                // Goes through the hub context because a change can come long after the call that
                // made this service, when that hub object is gone. The send is not awaited, so the
                // lock is not held for the network. Subscribing before Connect lets changes raised
                // while connecting through as well.
                service.RoomChanged += snapshot => hub.Clients.Client(connection).SendAsync(RoomHub.RoomChanged, snapshot);
                service.Connect(null, "");
                connections[connection] = service;
            }
            RoomReply? reply = null;
            service.Send(method, intent, answer => reply = answer.Reply);
            return reply ?? RoomReply.Refused("no answer");
        }
    }

    private void Dropped(string connection)
    {
        lock (gate)
        {
            // A connection that never called a hub method has no service, and there is nothing to
            // drop.
            if (connections.Remove(connection, out var service))
                service.Drop();
        }
    }

    /// <summary>Where the hub finds the host, which is made after the app.</summary>
    internal sealed class HostHolder
    {
        public FakeTableHost? Host { get; set; }
    }

    /// <summary>
    /// SignalR makes a new hub object for each call, so all state lives in the host. The method
    /// names are what the game calls over the wire, and nameof hands the same name on to the room
    /// service.
    /// </summary>
    internal sealed class TableHub(HostHolder holder, IHubContext<TableHub> hub) : Hub
    {
        private FakeTableHost Host => holder.Host!;

        public RoomReply OpenTable(OpenTableIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(OpenTable), intent);

        public RoomReply JoinTable(JoinTableIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(JoinTable), intent);

        public RoomReply Resume(ResumeIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Resume), intent);

        public RoomReply Bet(BetIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Bet), intent);

        public RoomReply Commit(CommitIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Commit), intent);

        public RoomReply SendSeed(SeedIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(SendSeed), intent);

        public RoomReply Shake(RoundIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Shake), intent);

        public RoomReply Open(RoundIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Open), intent);

        public RoomReply Leave(LeaveIntent intent) => Host.Handle(Context.ConnectionId, hub, nameof(Leave), intent);

        public override Task OnDisconnectedAsync(Exception? exception)
        {
            Host.Dropped(Context.ConnectionId);
            return Task.CompletedTask;
        }
    }
}
