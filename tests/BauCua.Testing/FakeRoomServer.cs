using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Testing;

/// <summary>
/// An in-memory table server that plays the friends' table by the house server's own rules
/// (<see cref="RoomRules"/>): each intention worked out on a copy of its table after what time made
/// due, kept and sent to the table's other watchers when it changed anything, and answered once per
/// id. Its clock stands still but when the test ends a step of the seal or the bets; seats are kept
/// for a dropped connection and let go on the test's word. Its clients are
/// <see cref="FakeRoomService"/>s, one per game; its knobs make it cheat, refuse or answer busy.
/// </summary>
public sealed partial class FakeRoomServer
{
    private const long Second = 1_000_000;

    /// <summary>Longer than any test runs on this clock, so that only <see cref="LetGo"/> lets a seat go.</summary>
    private const int SeatKeptSeconds = 3600;

    /// <summary>This server has no settings: a stake or a square limit is refused only below one.</summary>
    private const int NoBound = int.MaxValue;

    private readonly RoomRules rules = new(new TableTimes(SealSeconds: 2, BettingSeconds: 20, SeatKeptSeconds));
    private readonly Dictionary<string, Hosted> tables = [];
    private readonly Dictionary<string, RoomReply> answered = [];

    /// <summary>The tables of the seat keys whose stake was handed back.</summary>
    private readonly Dictionary<string, string> paidOut = [];
    private readonly Queue<(Hosted Table, FakeRoomService? Except)> outbox = [];
    private int handling;
    private bool flushing;
    private long now = 1_000_000 * Second;

    /// <summary>The "address:port" hosts besides the house server (null) that this server answers at.</summary>
    public HashSet<string> LocalAddresses { get; } = [];

    /// <summary>
    /// Read when the round settles, so it can be set at any time before the banker opens.
    /// </summary>
    public RoomCheat Cheat { get; set; }

    /// <summary>The picture path a seat of that name shows, as the server gives signed-in players.</summary>
    public Dictionary<string, string> Pictures { get; } = [];

    /// <summary>The code the next table gets, instead of the one its banker's game proposed.</summary>
    public string? NextCode { get; set; }

    /// <summary>How many of the next proposed codes are answered as another table's.</summary>
    public int RefuseProposals { get; set; }

    /// <summary>Every intention received, as "Method" in order, repeats included.</summary>
    public List<string> Received { get; } = [];

    /// <summary>Set to refuse every reaction and phrase with these words, as a server past its rate does.</summary>
    public string? VoiceRefusal { get; set; }

    /// <summary>So many of the next intentions are answered "busy", unapplied, as when the store fails under them.</summary>
    public int BusyReplies { get; set; }

    public bool Answers(string? host) => host is null || LocalAddresses.Contains(host);

    public RoomSnapshot Snapshot(string code) => Snapshot(tables[code]);

    /// <summary>The gold at the table: every stake not yet handed back, and every bet of the round in play.</summary>
    public long GoldAt(string code)
    {
        var table = tables[code].Table;
        return table.Seats.Values.Sum(s => (long)s.Stake) + (table.RoundInPlay ? table.Bets.Values.Sum(b => (long)b.Amount) : 0);
    }

    /// <summary>Ends the step of the seal in play, as its time running out would.</summary>
    public void EndSeal(string code)
    {
        if (tables[code].Table.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing } round)
            Pass(tables[code], round.ClosesAt);
    }

    /// <summary>Ends bets of the round in play, as its countdown running out would.</summary>
    public void CloseBets(string code)
    {
        if (tables[code].Table.Round is { Phase: RoundPhase.Betting } round)
            Pass(tables[code], round.ClosesAt);
    }

    /// <summary>The seat in that place away as long as a seat is kept: let go once it has nothing in play, its stake waiting to be resumed for.</summary>
    public void LetGo(string code, int seatNumber)
    {
        var hosted = tables[code];
        var id = hosted.Table.AtTable.Single(s => s.Seat == seatNumber).Id;
        hosted.Holders.Remove(id);
        Change(hosted, null, table =>
        {
            RoomRules.Away(table, id, now - SeatKeptSeconds * Second);
            rules.Advance(table, now);
            return Outcome.Done;
        });
        Flush();
    }

    /// <summary>A client's connection dropped: its seat waits for it, away.</summary>
    internal void Dropped(FakeRoomService client)
    {
        foreach (var hosted in tables.Values)
        {
            foreach (var (id, _) in hosted.Holders.Where(h => h.Value == client).ToList())
            {
                hosted.Holders.Remove(id);
                Change(hosted, null, table =>
                {
                    RoomRules.Away(table, id, now);
                    return Outcome.Done;
                });
            }
        }
        Flush();
    }

    internal RoomReply Handle(FakeRoomService client, string method, object intent)
    {
        Received.Add(method);
        // As the hub's filter, before anything else: a malformed intention is refused, and its answer not kept.
        if (!IntentForm.IsWellFormed(intent))
            return RoomReply.Refused(RoomErrors.Malformed);
        if (BusyReplies > 0)
        {
            BusyReplies--;
            return RoomReply.Refused(RoomErrors.Busy);
        }
        var id = (string)intent.GetType().GetProperty("IntentId")!.GetValue(intent)!;
        // As the hub, a seat's answers are kept by id alone: a resume sent with a leave's id is answered what the leave was.
        if (answered.TryGetValue(id, out var earlier))
            return earlier;
        handling++;
        try
        {
            var reply = Apply(client, method, intent);
            answered[id] = reply;
            return reply;
        }
        finally
        {
            handling--;
            Flush();
        }
    }

    private RoomReply Apply(FakeRoomService client, string method, object intent) => (method, intent) switch
    {
        (nameof(IRoomHub.OpenTable), OpenTableIntent open) => OpenTable(client, open),
        (nameof(IRoomHub.JoinTable), JoinTableIntent join) => JoinTable(client, join),
        (nameof(IRoomHub.Resume), ResumeIntent resume) => Resume(client, resume),
        (nameof(IRoomHub.Bet), BetIntent bet) => AtSeat(client, (table, seat) => rules.Bet(table, seat, bet.Round, bet.Square, bet.Amount)),
        (nameof(IRoomHub.Commit), CommitIntent commit) => AtSeat(client, (table, seat) => rules.Commit(table, seat, commit.Round, commit.Commitment, now)),
        (nameof(IRoomHub.SendSeed), SeedIntent seed) => AtSeat(client, (table, seat) => rules.Reveal(table, seat, seed.Round, seed.Seed, now)),
        (nameof(IRoomHub.Shake), RoundIntent shake) => AtSeat(client, (table, seat) => Shake(table, seat, shake.Round)),
        (nameof(IRoomHub.Open), RoundIntent open) => AtSeat(client, (table, seat) => Open(table, seat, open.Round)),
        (nameof(IRoomHub.Leave), LeaveIntent) => AtSeat(client, (table, seat) => rules.Leave(table, seat, now)),
        (nameof(IRoomHub.Speak), SpeakIntent speak) => Speak(client, speak),
        _ => RoomReply.Refused(RoomErrors.Malformed),
    };

    private RoomReply OpenTable(FakeRoomService client, OpenTableIntent open)
    {
        if (IntentForm.Refusal(open, NoBound, NoBound) is { } badStake)
            return RoomReply.Refused(badStake);
        if (!IsName(open.Name))
            return RoomReply.Refused(RoomErrors.BadName);
        if (RefuseProposals > 0 || open.Code is { } proposed && tables.ContainsKey(proposed))
        {
            RefuseProposals = Math.Max(0, RefuseProposals - 1);
            return RoomReply.Refused(TableCode.Taken);
        }
        var code = NextCode ?? open.Code ?? TableCode.New();
        NextCode = null;
        var hosted = new Hosted(new Table(new Room { Code = code, SquareLimit = open.SquareLimit, Version = 1, NextSeat = 1 }, TableGame.Named(open.Game)!));
        tables[code] = hosted;
        firstTable ??= code;
        var key = RoundDerivation.NewClientSeed();
        hosted.Table.Seats[0] = Sitter(0, key, open.Name, open.Stake);
        return Seated(client, hosted, 0, key);
    }

    private RoomReply JoinTable(FakeRoomService client, JoinTableIntent join)
    {
        if (IntentForm.Refusal(join, NoBound) is { } badStake)
            return RoomReply.Refused(badStake);
        if (!IsName(join.Name))
            return RoomReply.Refused(RoomErrors.BadName);
        if (TableCode.Normalise(join.Code) is not { } code || !tables.TryGetValue(code, out var hosted))
            return RoomReply.Refused(RoomErrors.NoTable);
        var key = RoundDerivation.NewClientSeed();
        var id = hosted.Table.Room.NextSeat;
        var outcome = Change(hosted, client, table => rules.Join(table, Sitter(id, key, join.Name, join.Stake)));
        return outcome.Ok ? Seated(client, hosted, id, key) : RoomReply.Refused(outcome.Error!);
    }

    /// <summary>
    /// A stand-in for the house server's rules for names, which need its tables of the characters that
    /// draw as nothing and of look-alike letters: any name with more than blanks.
    /// </summary>
    private static bool IsName(string name) => name.Trim().Length > 0;

    private Sitting Sitter(int id, string key, string name, int stake)
    {
        var picture = Pictures.GetValueOrDefault(name.Trim());
        // The key itself where the house server keeps only its hash: nothing of this server is stored.
        return new() { Id = id, KeyHash = key, Name = name.Trim(), SignedIn = picture is not null, AvatarUrl = picture, Brought = stake, Stake = stake, Present = true };
    }

    private RoomReply Seated(FakeRoomService client, Hosted hosted, int id, string key)
    {
        hosted.Holders[id] = client;
        hosted.Watchers.Add(client);
        return RoomReply.Of(null, new SeatTicket(hosted.Table.Code, hosted.Table.Seats[id].Seat, key), 0, Snapshot(hosted));
    }

    /// <summary>The seat taken up again by this client, or its stake handed back once it has been let go.</summary>
    private RoomReply Resume(FakeRoomService client, ResumeIntent resume)
    {
        var hosted = tables.GetValueOrDefault(resume.Code);
        if (hosted?.Table.Seats.Values.FirstOrDefault(s => s.KeyHash == resume.SeatKey) is not { } seat)
            return paidOut.GetValueOrDefault(resume.SeatKey) == resume.Code ? RoomReply.Of(null, null, 0, null) : RoomReply.Refused(RoomErrors.NoSeat);
        var outcome = Change(hosted, client, table => RoomRules.Resume(table, table.Seats[seat.Id]));
        if (hosted.Table.Seats.GetValueOrDefault(seat.Id) is not { State: not SeatState.Gone })
        {
            hosted.Watchers.Remove(client);
            return RoomReply.Of(outcome.Error, null, outcome.Returned, null);
        }
        hosted.Holders[seat.Id] = client;
        hosted.Watchers.Add(client);
        return RoomReply.Of(outcome.Error, null, outcome.Returned, Snapshot(hosted));
    }

    /// <summary>A voice changes nothing at the table: it goes to everyone watching it, the speaker too.</summary>
    private RoomReply Speak(FakeRoomService client, SpeakIntent speak)
    {
        if (VoiceRefusal is { } refusal)
            return RoomReply.Refused(refusal);
        if (HeldBy(client) is not { } held)
            return RoomReply.Refused(RoomErrors.NotSeated);
        var table = held.Hosted.Table;
        foreach (var watcher in held.Hosted.Watchers)
            watcher.Hear(new SeatVoice(table.Code, table.Seats[held.Id].Seat, speak.Voice));
        return RoomReply.Of(null, null, 0, null);
    }

    /// <summary>An intention of the seat this client holds; the reply's room left out once the seat has been paid out.</summary>
    private RoomReply AtSeat(FakeRoomService client, Func<Table, Sitting, Outcome> act)
    {
        if (HeldBy(client) is not { } held)
            return RoomReply.Refused(RoomErrors.NotSeated);
        var outcome = Change(held.Hosted, client, table => act(table, table.Seats[held.Id]));
        var seated = held.Hosted.Table.Seats.ContainsKey(held.Id);
        return RoomReply.Of(outcome.Error, null, outcome.Returned, seated ? Snapshot(held.Hosted) : null);
    }

    private (Hosted Hosted, int Id)? HeldBy(FakeRoomService client)
    {
        foreach (var hosted in tables.Values)
        {
            foreach (var (id, holder) in hosted.Holders)
            {
                if (holder == client)
                    return (hosted, id);
            }
        }
        return null;
    }

    /// <summary>The clock moved on to that moment, and what it made due done.</summary>
    private void Pass(Hosted hosted, long to)
    {
        now = Math.Max(now, to);
        Change(hosted, null, _ => Outcome.Done);
        Flush();
    }

    /// <summary>
    /// One change of a table as the house server makes it: what time made due, then the intention, on a
    /// copy, which is kept at the next version only when it changed anything. The seats it paid out
    /// are forgotten, their connections no longer watching.
    /// </summary>
    private Outcome Change(Hosted hosted, FakeRoomService? sender, Func<Table, Outcome> intention)
    {
        var next = hosted.Table.Clone();
        rules.Advance(next, now);
        var outcome = intention(next);
        CheatAtBetsOpen(hosted, next);
        if (next.Matches(hosted.Table))
            return outcome;
        next.Room = next.Room with { Version = next.Room.Version + 1 };
        foreach (var seat in next.Seats.Values.Where(s => s.Returned is not null))
        {
            paidOut[seat.KeyHash] = next.Code;
            if (hosted.Holders.Remove(seat.Id, out var holder))
                hosted.Watchers.Remove(holder);
        }
        next.ForgetPaidOut();
        hosted.Table = next;
        outbox.Enqueue((hosted, sender));
        return outcome;
    }

    /// <summary>
    /// Every watcher but the one that sent the change is sent the table once the intention in hand is
    /// done, as it then stands: a friend that answers a snapshot with an intention of its own is handled after it.
    /// </summary>
    private void Flush()
    {
        if (handling > 0 || flushing)
            return;
        flushing = true;
        try
        {
            while (outbox.TryDequeue(out var change))
            {
                var snapshot = Snapshot(change.Table);
                foreach (var client in change.Table.Watchers.Where(c => c != change.Except).ToList())
                    client.Deliver(snapshot);
            }
        }
        finally
        {
            flushing = false;
        }
    }

    /// <summary>
    /// The table as the house server shows it, but made from nothing every time, not from the snapshot
    /// before: what a cheat changed of a round already shown is then shown changed, as a server that
    /// works it out again would show it.
    /// </summary>
    private RoomSnapshot Snapshot(Hosted hosted) => ShownAs(hosted, RoomSnapshots.Of(hosted.Table, now));

    /// <summary>A table as this server holds it: the table the rules work on, and the clients that hold its seats and hear its changes.</summary>
    private sealed class Hosted(Table table)
    {
        public Table Table { get; set; } = table;

        /// <summary>The client that holds each seat present, by sitting.</summary>
        public Dictionary<int, FakeRoomService> Holders { get; } = [];

        /// <summary>The connections that hear the table's changes: every seat's, and a let-go seat's until its stake is handed back.</summary>
        public HashSet<FakeRoomService> Watchers { get; } = [];

        /// <summary>The round id shown for each round number, when it is not the table's own.</summary>
        public Dictionary<int, string> ShownIds { get; } = [];
    }
}
