using System.Diagnostics;
using BauCua.Contracts;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;

namespace BauCua.Rooms.Bench;

/// <summary>
/// One table under load: a banker and eight players, each a real SignalR client. Each round the
/// banker shakes, every player lays a bet, the banker opens; the round's time is from sending the
/// open to the moment the last player has been sent the result.
/// </summary>
internal abstract class LoadRoom : IAsyncDisposable
{
    public const int Players = RoomHub.MaxPlayers;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private TaskCompletionSource done = new();
    private int waitingFor;
    private int remaining;
    private int played;

    protected HubConnection Banker { get; private set; } = null!;

    protected HubConnection[] Seats { get; } = new HubConnection[Players];

    /// <summary>The open-to-last-result times of the rounds played, in stopwatch ticks.</summary>
    public List<long> Rounds { get; } = [];

    /// <summary>Seats the table's clients, all on the table's one server: the next of those given in turn, table by table.</summary>
    public async Task ConnectAsync(Uri[] servers, int index)
    {
        var server = servers[index % servers.Length];
        Banker = await ConnectAsync(server);
        Listen(Banker);
        for (var i = 0; i < Players; i++)
        {
            Seats[i] = await ConnectAsync(server);
            Listen(Seats[i]);
        }
        await SeatAsync();
    }

    /// <summary>
    /// Plays rounds until <paramref name="until"/>: one after the other as fast as they are
    /// answered when <paramref name="every"/> is null, else one every so often, the first at a
    /// random point of the first period so the tables' rounds spread over time (a round still in
    /// play when the next is due makes the next start at once).
    /// </summary>
    public async Task PlayAsync(long until, TimeSpan? every)
    {
        Rounds.Clear();
        var period = every is { } e ? (long)(e.TotalSeconds * Stopwatch.Frequency) : 0;
        var due = Stopwatch.GetTimestamp() + (period > 0 ? Random.Shared.NextInt64(period) : 0);
        while (true)
        {
            // A round due only after the end is not played: waiting for the end and then looking at the
            // clock would start, on a timer that went off a moment early, every table's round at once.
            if (period > 0 && due >= until)
                return;
            if (period > 0 && Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due) is { Ticks: > 0 } wait)
                await Task.Delay(wait);
            if (Stopwatch.GetTimestamp() >= until)
                return;
            due += period;
            var round = NextRound();
            await ShakeAsync(round);
            await Task.WhenAll(Seats.Select((seat, i) => BetAsync(seat, i, round)));
            done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref remaining, Players);
            Volatile.Write(ref waitingFor, round);
            var start = Stopwatch.GetTimestamp();
            await OpenAsync(round);
            await done.Task.WaitAsync(Patience);
            Rounds.Add(Stopwatch.GetTimestamp() - start);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var connection in Seats.Prepend(Banker).Where(c => c is not null))
            await connection.DisposeAsync();
    }

    protected abstract string HubPath { get; }

    protected abstract void Listen(HubConnection seat);

    protected abstract Task SeatAsync();

    protected abstract Task ShakeAsync(int round);

    protected abstract Task BetAsync(HubConnection seat, int index, int round);

    protected abstract Task OpenAsync(int round);

    /// <summary>A player was sent the result of <paramref name="round"/>.</summary>
    protected void Notified(int round)
    {
        if (round == Volatile.Read(ref waitingFor) && Interlocked.Decrement(ref remaining) == 0)
            done.TrySetResult();
    }

    protected static string NewId() => Guid.NewGuid().ToString("N");

    protected int NextRound() => ++played;

    private async Task<HubConnection> ConnectAsync(Uri server)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, HubPath), options =>
            {
                options.Transports = HttpTransportType.WebSockets;
                options.SkipNegotiation = true;
            })
            .Build();
        connection.ServerTimeout = TimeSpan.FromMinutes(2);
        await connection.StartAsync();
        return connection;
    }
}

/// <summary>
/// A friends' table of the house server, played as the game plays it: its code proposed by the
/// banker's game and named by every connection (so a balancer routes the table to one instance),
/// and every seat committing to a client seed and revealing it before bets.
/// </summary>
/// <param name="index">The table's number in the load, which its code is made from: random codes for a
/// thousand tables would now and then meet, and the second banker's table be refused.</param>
internal sealed class TableRoom(int index) : LoadRoom
{
    private readonly string code = CodeOf(index);
    private TaskCompletionSource<int> betting = new();
    private TaskCompletionSource<long> closed = new();
    private long closesAt;
    private int shaken;

    protected override string HubPath => RoomHub.PathFor(code);

    protected override void Listen(HubConnection seat)
    {
        var seeds = new Dictionary<int, string>();
        seat.On<RoomSnapshot>(RoomHub.RoomChanged, room =>
        {
            switch (room.Round)
            {
                case { Phase: RoundPhase.Sealing } sealing when seeds.TryAdd(sealing.Number, RoundDerivation.NewClientSeed()):
                    _ = seat.InvokeAsync<RoomReply>(nameof(IRoomHub.Commit), new CommitIntent(NewId(), sealing.Number, RoundDerivation.SeedCommitment(seeds[sealing.Number])));
                    break;
                case { Phase: RoundPhase.Revealing } revealing when seeds.Remove(revealing.Number, out var seed):
                    _ = seat.InvokeAsync<RoomReply>(nameof(IRoomHub.SendSeed), new SeedIntent(NewId(), revealing.Number, seed));
                    break;
                // The round just shaken only: a snapshot of the round before may still be on its way to the banker.
                case { Phase: RoundPhase.Betting } open when seat == Banker && open.Number == Volatile.Read(ref shaken):
                    closesAt = Stopwatch.GetTimestamp() + open.BetsCloseInMs * Stopwatch.Frequency / 1000;
                    betting.TrySetResult(open.Number);
                    break;
                case { Phase: RoundPhase.Closed } ended when seat == Banker && ended.Number == Volatile.Read(ref shaken):
                    closed.TrySetResult(Stopwatch.GetTimestamp());
                    break;
                case { Phase: RoundPhase.Settled } settled when seat != Banker:
                    Notified(settled.Number);
                    break;
            }
        });
    }

    protected override async Task SeatAsync()
    {
        await Call(Banker, nameof(IRoomHub.OpenTable), new OpenTableIntent(NewId(), TableGame.BauCua.Name, 200_000_000, 1_000_000, "Nhà cái", code));
        foreach (var (seat, i) in Seats.Select((s, i) => (s, i)))
            await Call(seat, nameof(IRoomHub.JoinTable), new JoinTableIntent(NewId(), code, 10_000_000, $"Khách {i + 1}"));
    }

    /// <summary>
    /// A round left to its countdown, shaken after a random wait of up to <paramref name="spread"/>:
    /// how late the banker was sent the bets closed, after the moment the bets-open snapshot gave
    /// (in stopwatch ticks); then the bowl opened, so the table plays on.
    /// </summary>
    public async Task<long> CloseLatenessAsync(TimeSpan spread)
    {
        await Task.Delay(Random.Shared.Next((int)spread.TotalMilliseconds));
        var round = NextRound();
        closed = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        await ShakeAsync(round);
        var late = await closed.Task.WaitAsync(TimeSpan.FromMinutes(2)) - closesAt;
        await OpenAsync(round);
        return late;
    }

    /// <summary>Shakes, and waits for the seal to end and bets to open.</summary>
    protected override async Task ShakeAsync(int round)
    {
        betting = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref shaken, round);
        await Call(Banker, nameof(IRoomHub.Shake), new RoundIntent(NewId(), round));
        await betting.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    protected override Task BetAsync(HubConnection seat, int index, int round) =>
        Call(seat, nameof(IRoomHub.Bet), new BetIntent(NewId(), round, index % TableGame.Squares, 10));

    protected override Task OpenAsync(int round) => Call(Banker, nameof(IRoomHub.Open), new RoundIntent(NewId(), round));

    /// <summary>The table's number written in the codes' own letters, the same length as every code.</summary>
    private static string CodeOf(int index) => string.Create(TableCode.Length, index, (letters, rest) =>
    {
        for (var i = letters.Length - 1; i >= 0; i--, rest /= TableCode.Alphabet.Length)
            letters[i] = TableCode.Alphabet[rest % TableCode.Alphabet.Length];
    });

    private static async Task<RoomReply> Call(HubConnection connection, string method, object intent)
    {
        var reply = await connection.InvokeAsync<RoomReply>(method, intent);
        // A round slower than the countdown is no longer what a saturated run measures: the tables' timers
        // then close bets too, and more work is done a round. Such a run ends, saying so.
        if (reply.Error == RoomErrors.BetsClosed)
            throw new InvalidOperationException($"{method} refused: {reply.Error}: a round took longer than the benchmark's betting countdown; measure fewer tables, or on more cores");
        return reply.Ok ? reply : throw new InvalidOperationException($"{method} refused: {reply.Error}");
    }
}

/// <summary>The same messages through the bare hub: the snapshot a table would send replaced by a text of the same length.</summary>
internal sealed class EchoRoom(string snapshot) : LoadRoom
{
    private readonly string group = Guid.NewGuid().ToString("N");

    protected override string HubPath => BareHub.Path;

    protected override void Listen(HubConnection seat) =>
        seat.On<string, int, string>("Echoed", (kind, round, _) =>
        {
            if (kind == "open" && seat != Banker)
                Notified(round);
        });

    protected override async Task SeatAsync()
    {
        foreach (var seat in Seats.Prepend(Banker))
            await seat.InvokeAsync<bool>(nameof(BareHub.Join), group);
    }

    protected override Task ShakeAsync(int round) => Banker.InvokeAsync<bool>(nameof(BareHub.Echo), group, "shake", round, snapshot);

    protected override Task BetAsync(HubConnection seat, int index, int round) => seat.InvokeAsync<bool>(nameof(BareHub.Echo), group, "bet", round, snapshot);

    protected override Task OpenAsync(int round) => Banker.InvokeAsync<bool>(nameof(BareHub.Echo), group, "open", round, snapshot);
}
