/*
 * Runs the desktop's room client against a small SignalR hub served by Kestrel on a loopback port.
 * The client posts its callbacks to a queue, and the test thread runs them in Pump, taking the
 * place of the game's frame loop; nothing the client reports is seen until a test pumps. The hub
 * and a middleware note what reached the server in one shared recorder, which the tests compare
 * with what they sent. The server starts before each test and is stopped after the client is
 * disposed.
 */
using System.Collections.Concurrent;
using BauCua.Contracts;
using BauCua.Engine;
using BauCua.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Connections.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BauCua.Desktop.Tests;

/// <summary>The desktop's friends' table client against a real SignalR hub on a real Kestrel, on loopback.</summary>
public sealed class HubRoomServiceTests : IAsyncLifetime
{
    private readonly Recorder recorder = new();
    /// <summary>
    /// Any thread may add to this queue, but its actions run only inside Pump, on the test's
    /// thread. That is why tests can set plain locals from callbacks.
    /// </summary>
    private readonly BlockingCollection<Action> frame = [];
    private readonly MemoryLog log = new();
    private WebApplication? app;
    private HubRoomService? rooms;
    private int port;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so test runs do not collide. The real number
        // is known only after StartAsync, where it is read from the app's addresses.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.AddSignalR();
        // Registers the test's own instance, so the hub objects SignalR creates write to the
        // recorder the test reads.
        builder.Services.AddSingleton(recorder);
        app = builder.Build();
        app.Use((context, next) =>
        {
            // Counts negotiation requests before they reach the hub. Requests run on several
            // threads, hence the interlocked increment.
            if (context.Request.Path.Value?.EndsWith("/negotiate", StringComparison.Ordinal) == true)
                Interlocked.Increment(ref recorder.Negotiations);
            return next(context);
        });
        app.MapHub<Tables>(RoomHub.Path);
        await app.StartAsync();
        port = new Uri(app.Urls.First()).Port;
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so it is not left trying to use a server that has gone. Either
        // may be null if setup stopped early.
        rooms?.Dispose();
        if (app is not null)
            await app.DisposeAsync();
    }

    [Fact]
    public void Replies_and_snapshots_reach_the_frame_thread_and_the_ticket_goes_only_to_the_house_server_that_issued_it()
    {
        var service = Service();

        // With no address given, the client uses the server from the settings, and this is the
        // case where the session ticket is sent along.
        service.Connect(null, "ACDEFG");
        Pump(() => service.Link == RoomLink.Online);
        RoomSnapshot? seen = null;
        // Subscribed before the intent is sent, because the hub sends its snapshot ahead of the
        // reply.
        service.RoomChanged += snapshot => seen = snapshot;
        var opened = Ask(service, nameof(IRoomHub.OpenTable), new OpenTableIntent("open-1", "baucua", 1000000, 100000, "Lan"));
        Pump(() => seen is not null);

        Assert.True(opened.Reply!.Ok);
        Assert.Equal("ACDEFG", opened.Reply.Seat!.Code);
        Assert.Equal("Lan", seen!.Seats.Single().Name);
        Assert.Equal(RoundPhase.Betting, seen.Round!.Phase);
        Assert.Equal("ticket-7", recorder.Tickets.Single());

        // This is the same server, but now named by address as a friend's table would be. The
        // ticket must be withheld, which the recorder shows as null.
        service.Connect("127.0.0.1:" + port, "ACDEFG");
        Pump(() => service.Link == RoomLink.Online);
        var joined = Ask(service, nameof(IRoomHub.JoinTable), new JoinTableIntent("join-1", "ACDEFG", 500000, "Lan"));

        Assert.True(joined.Reply!.Ok);
        Assert.Equal(["ticket-7", null], recorder.Tickets);
        // Each connection named its table, and was one WebSocket with no negotiation before it, as a balancer routing by table needs.
        Assert.Equal(["ACDEFG WebSockets", "ACDEFG WebSockets"], recorder.Connections);
        Assert.Equal(0, recorder.Negotiations);
    }

    [Fact]
    public void A_message_over_the_size_limit_ends_the_connection_instead_of_being_read()
    {
        var service = Service();
        service.Connect(null, "ACDEFG");
        Pump(() => service.Link == RoomLink.Online);
        var snapshots = 0;
        service.RoomChanged += _ => snapshots++;

        // The intent itself is small. Its name makes the hub answer with a snapshot holding
        // 100,000 letters, well over the 65,536 bytes the client accepts.
        service.Send(nameof(IRoomHub.JoinTable), new JoinTableIntent("join-big", "ACDEFG", 500000, Tables.Oversized), _ => { });
        Pump(() => service.Link != RoomLink.Online);

        Assert.Equal(0, snapshots);
        Assert.Contains(log.Lines, l => l.Contains("larger than 65536 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void An_intention_to_a_table_server_that_cannot_be_reached_is_answered_as_never_sent()
    {
        var service = Service();
        // Only the port of the refusing address is used, since Connect takes host and port without
        // a scheme.
        service.Connect("127.0.0.1:" + new Uri(LoopbackServer.RefusingUrl()).Port, "ACDEFG");
        Pump(() => service.Link == RoomLink.Offline);

        var answer = Ask(service, nameof(IRoomHub.Leave), new LeaveIntent("leave-1"));

        Assert.False(answer.Arrived);
        // Sent being false tells the caller that the table cannot have acted on the intent, unlike
        // an answer that was lost on the way.
        Assert.False(answer.Sent);
    }

    [Fact]
    public void A_leave_sent_as_the_game_closes_reaches_the_table_and_a_fault_on_the_server_is_answered_busy_to_send_again()
    {
        var service = Service();
        service.Connect(null, "ACDEFG");
        Pump(() => service.Link == RoomLink.Online);

        // The hub method throws, so no reply of its own comes back. The client has to turn that
        // failure into Busy with Final false, meaning the intent may be sent again.
        var faulted = Ask(service, nameof(IRoomHub.Shake), new RoundIntent("shake-1", 1));
        Assert.Equal((RoomErrors.Busy, false), (faulted.Reply!.Error, faulted.Reply.Final));

        service.Send(nameof(IRoomHub.Leave), new LeaveIntent("leave-at-close"), _ => { });
        // Nothing is pumped between Send and Dispose, so Dispose itself has to see the leave
        // delivered before it returns. The list is read right after it.
        service.Dispose();
        lock (recorder)
            Assert.Equal(["leave-at-close"], recorder.Leaves);
    }

    /// <summary>
    /// Builds the client with the queue's Add as its way to post callbacks. The client is kept in
    /// the field so DisposeAsync can close it, which allows for one client per test.
    /// </summary>
    private HubRoomService Service()
    {
        var settings = new GameSettings();
        settings.Server.Url = "http://127.0.0.1:" + port;
        settings.Http.TimeoutSeconds = 10;
        rooms = new HubRoomService(settings, frame.Add, log, () => "ticket-7", null);
        return rooms;
    }

    /// <summary>
    /// Sends an intent and pumps until its callback has run. Snapshots and link changes waiting in
    /// the queue are run along the way.
    /// </summary>
    private RoomAnswer Ask(HubRoomService service, string method, object intent)
    {
        RoomAnswer? answer = null;
        service.Send(method, intent, a => answer = a);
        Pump(() => answer is not null);
        return answer!;
    }

    /// <summary>Runs what was posted, as the frame loop would, until <paramref name="done"/> holds.</summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the service never got there:\n" + string.Join("\n", log.Lines));
            // Waits at most 100 ms for an action, so the condition and the deadline are looked at
            // again even when nothing is posted.
            if (frame.TryTake(out var action, TimeSpan.FromMilliseconds(100)))
                action();
        }
    }

    public sealed class Recorder
    {
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Negotiations;

        /// <summary>
        /// One entry per connection, in order; null stands for a connection that sent no ticket
        /// header.
        /// </summary>
        public List<string?> Tickets { get; } = [];

        public List<string> Leaves { get; } = [];

        /// <summary>Each connection's table and transport, as "CODE WebSockets".</summary>
        public List<string> Connections { get; } = [];
    }

    /// <summary>A table server that seats everyone and tells what it was sent.</summary>
    public sealed class Tables(Recorder recorder) : Hub
    {
        /// <summary>
        /// SignalR finishes this before it runs any hub method for the connection, so once a test
        /// has a reply, the connection's table, transport and ticket are already recorded.
        /// </summary>
        public override Task OnConnectedAsync()
        {
            var request = Context.GetHttpContext()!.Request;
            var seen = request.Query[RoomHub.TableParameter] + " " + Context.Features.Get<IHttpTransportFeature>()?.TransportType;
            // Hub objects are short-lived and run on server threads, so what they note goes into
            // the shared recorder under its lock.
            lock (recorder)
            {
                recorder.Connections.Add(seen);
                recorder.Tickets.Add(request.Headers[SessionTickets.Header].SingleOrDefault());
            }
            return Task.CompletedTask;
        }

        /// <summary>The name that makes the table answer with a snapshot larger than the client takes.</summary>
        public const string Oversized = "oversized";

        public async Task<RoomReply> OpenTable(OpenTableIntent intent)
        {
            await Clients.Caller.SendAsync(RoomHub.RoomChanged, Snapshot(intent.Name));
            return new RoomReply(true, null, new SeatTicket("ACDEFG", 0, "00112233445566778899aabbccddeeff"), 0, null);
        }

        public async Task<RoomReply> JoinTable(JoinTableIntent intent)
        {
            await Clients.Caller.SendAsync(RoomHub.RoomChanged, Snapshot(intent.Name));
            return new RoomReply(true, null, new SeatTicket("ACDEFG", 1, "00112233445566778899aabbccddeeff"), 0, null);
        }

        public RoomReply Leave(LeaveIntent intent)
        {
            lock (recorder)
                recorder.Leaves.Add(intent.IntentId);
            return new RoomReply(true, null, null, 0, null);
        }

        /// <summary>Fails as a server's fault would, with no reply of the hub's own.</summary>
        public RoomReply Shake(RoundIntent intent) => throw new InvalidOperationException("the store failed under " + intent.IntentId);

        /// <summary>
        /// Makes a table with one seat in the betting phase. Only the name varies, and the special
        /// name is swapped for the oversized text here.
        /// </summary>
        private static RoomSnapshot Snapshot(string name) => new(
            "ACDEFG", "baucua", 100000, 1,
            [new SeatView(0, name == Oversized ? new string('x', 100_000) : name, false, null, 1000000, true, false)],
            new RoundView(1, "ACDEFG-1", RoundPhase.Betting, new string('a', 64), 20000, [], [], null, null, null, null),
            [], false, false);
    }
}
