using System.Collections.Concurrent;
using BauCua.Contracts;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace BauCua.Server.Tests;

/// <summary>
/// One game at a friends' table, as a real SignalR client over loopback: it sends intentions with
/// fresh ids, keeps its seat ticket and every snapshot it is sent, adds up the gold handed back and,
/// unless told not to, seals every round as a game does.
/// </summary>
internal sealed class RoomPlayer : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly ConcurrentQueue<RoomSnapshot> snapshots = new();
    private readonly SemaphoreSlim arrived = new(0);
    private readonly Dictionary<int, string> committed = [];
    private readonly HashSet<int> revealed = [];
    private readonly ConcurrentQueue<SeatVoice> heard = new();

    private RoomPlayer(HubConnection connection)
    {
        Connection = connection;
        connection.On<RoomSnapshot>(RoomHub.RoomChanged, Seen);
        connection.On<SeatVoice>(RoomHub.SeatSpoke, heard.Enqueue);
    }

    /// <summary>Every reaction and phrase this connection was sent, in order.</summary>
    public IReadOnlyCollection<SeatVoice> Heard => heard;

    public HubConnection Connection { get; }

    public SeatTicket? Seat { get; private set; }

    /// <summary>
    /// Grows by what each reply carries, refused or not; pushed snapshots do not change it.
    /// </summary>
    public int Returned { get; private set; }

    /// <summary>
    /// Seals every round as a game does: commits to a fresh seed while it is sealing, reveals that seed
    /// once its commitment is shown. Off for a test that plays the seal by hand.
    /// </summary>
    public bool Seals { get; set; } = true;

    /// <summary>The seed this player committed to in a round, once it has.</summary>
    public string? SeedOf(int round)
    {
        lock (committed)
            return committed.GetValueOrDefault(round);
    }

    public IReadOnlyCollection<RoomSnapshot> Snapshots => snapshots;

    /// <summary>
    /// Picked by version and not by arrival, since a reply and a push can be queued in either
    /// order: versions 4, 6, 5 give 6. Null until a first snapshot comes.
    /// </summary>
    public RoomSnapshot? Latest => snapshots.MaxBy(s => s.Version);

    /// <param name="from">A loopback address to connect from, such as 127.0.0.2, as another machine would.</param>
    /// <param name="table">The table the connection names, as the game's do; none for a bare <see cref="RoomHub.Path"/>.</param>
    /// <param name="forwardedFor">The client address a balancer would name in X-Forwarded-For, for a server that trusts loopback as its balancer.</param>
    /// <param name="ticket">A backend session ticket sent with the connection, as a signed-in game sends its own.</param>
    public static async Task<RoomPlayer> ConnectAsync(Uri server, string? from = null, string? table = null, string? forwardedFor = null, string? ticket = null)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomHub.PathFor(table)), options =>
            {
                options.Transports = HttpTransportType.WebSockets;
                options.SkipNegotiation = true;
                if (forwardedFor is not null)
                    options.Headers["X-Forwarded-For"] = forwardedFor;
                if (ticket is not null)
                    options.Headers[SessionTickets.Header] = ticket;
                if (from is not null)
                    options.WebSocketFactory = (context, cancel) => ConnectFromAsync(context, from, cancel);
            })
            .Build();
        var player = new RoomPlayer(connection);
        await connection.StartAsync();
        return player;
    }

    public static string NewId() => Guid.NewGuid().ToString("N");

    public Task<RoomReply> OpenTableAsync(TableGame game, int stake, int squareLimit, string name = "Nhà cái", string? id = null, string? code = null) =>
        SitAsync(nameof(IRoomHub.OpenTable), new OpenTableIntent(id ?? NewId(), game.Name, stake, squareLimit, name, code));

    public Task<RoomReply> JoinTableAsync(string code, int stake, string name = "Khách", string? id = null) =>
        SitAsync(nameof(IRoomHub.JoinTable), new JoinTableIntent(id ?? NewId(), code, stake, name));

    public Task<RoomReply> ResumeAsync(SeatTicket seat, string? id = null) =>
        CallAsync(nameof(IRoomHub.Resume), new ResumeIntent(id ?? NewId(), seat.Code, seat.SeatKey));

    public Task<RoomReply> BetAsync(int round, int square, int amount, string? id = null) =>
        CallAsync(nameof(IRoomHub.Bet), new BetIntent(id ?? NewId(), round, square, amount));

    public Task<RoomReply> CommitAsync(int round, string seed) =>
        CallAsync(nameof(IRoomHub.Commit), new CommitIntent(NewId(), round, RoundDerivation.SeedCommitment(seed)));

    public Task<RoomReply> SeedAsync(int round, string? seed = null) =>
        CallAsync(nameof(IRoomHub.SendSeed), new SeedIntent(NewId(), round, seed ?? RoundDerivation.NewClientSeed()));

    /// <summary>Shakes the bowl; unless <paramref name="untilBets"/> is false, waits until the round is sealed and open for bets.</summary>
    public async Task<RoomReply> ShakeAsync(int round, string? id = null, bool untilBets = true)
    {
        var reply = await CallAsync(nameof(IRoomHub.Shake), new RoundIntent(id ?? NewId(), round));
        if (reply.Ok && untilBets)
            await WaitForAsync(s => s.Round is { Sealing: false } r && r.Number == round, $"round {round} is sealed");
        return reply;
    }

    public Task<RoomReply> OpenBowlAsync(int round, string? id = null) => CallAsync(nameof(IRoomHub.Open), new RoundIntent(id ?? NewId(), round));

    public Task<RoomReply> LeaveAsync(string? id = null) => CallAsync(nameof(IRoomHub.Leave), new LeaveIntent(id ?? NewId()));

    public Task<RoomReply> SpeakAsync(string voice) => CallAsync(nameof(IRoomHub.Speak), new SpeakIntent(NewId(), voice));

    public async Task<RoomReply> CallAsync(string method, object intent)
    {
        var reply = await Connection.InvokeAsync<RoomReply>(method, intent);
        Returned += reply.Returned;
        // A reply's table is a snapshot like any other, and the only one a seat gets of its own sitting down.
        if (reply.Room is { } room)
            Seen(room);
        return reply;
    }

    /// <summary>Waits until the newest snapshot this player has holds, as the game shows only the newest.</summary>
    public async Task<RoomSnapshot> WaitForAsync(Func<RoomSnapshot, bool> holds, string what)
    {
        // One time limit for the whole wait, not one per snapshot, so a stream of snapshots that
        // do not match cannot prolong it.
        using var cancel = new CancellationTokenSource(Patience);
        while (true)
        {
            // Checked before any waiting, so a state already reached returns at once. A snapshot
            // that matched but was overtaken by a newer version can be missed, so the condition
            // should be one that lasts.
            if (Latest is { } latest && holds(latest))
                return latest;
            try
            {
                await arrived.WaitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"no snapshot came in {Patience.TotalSeconds} s where {what}; the last was {System.Text.Json.JsonSerializer.Serialize(Latest)}");
            }
        }
    }

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();

    private void Seen(RoomSnapshot snapshot)
    {
        snapshots.Enqueue(snapshot);
        arrived.Release();
        if (Seals)
            _ = Task.Run(() => SealAsync(snapshot));
    }

    private async Task SealAsync(RoomSnapshot snapshot)
    {
        if (snapshot.Round is not { } round || Seat is not { } seat)
            return;
        string? commit = null, reveal = null;
        lock (committed)
        {
            if (round.Phase == RoundPhase.Sealing && !committed.ContainsKey(round.Number))
                committed[round.Number] = commit = RoundDerivation.NewClientSeed();
            else if (round.Phase == RoundPhase.Revealing && committed.TryGetValue(round.Number, out var seed) && !revealed.Contains(round.Number)
                && round.Commitments?.Contains(new SeatCommitment(seat.Seat, RoundDerivation.SeedCommitment(seed))) == true && revealed.Add(round.Number))
                reveal = seed;
        }
        try
        {
            if (commit is not null)
                await CommitAsync(round.Number, commit);
            if (reveal is not null)
                await SeedAsync(round.Number, reveal);
        }
        catch (Exception e) when (e is InvalidOperationException or HubException or TaskCanceledException or ObjectDisposedException)
        {
            // The test has let the connection go.
        }
    }

    private async Task<RoomReply> SitAsync(string method, object intent)
    {
        var reply = await CallAsync(method, intent);
        // A reply without a seat leaves the earlier ticket in place.
        if (reply.Seat is not null)
            Seat = reply.Seat;
        return reply;
    }

    private static async ValueTask<System.Net.WebSockets.WebSocket> ConnectFromAsync(WebSocketConnectionContext context, string from, CancellationToken cancel)
    {
        var client = new System.Net.WebSockets.ClientWebSocket();
        foreach (var (name, value) in context.Options.Headers)
            client.Options.SetRequestHeader(name, value);
        await client.ConnectAsync(context.Uri, new HttpMessageInvoker(TestServer.HandlerFrom(from)), cancel);
        return client;
    }
}
