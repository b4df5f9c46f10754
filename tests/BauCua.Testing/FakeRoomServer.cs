using BauCua.Contracts;

namespace BauCua.Testing;

/// <summary>How a fake server cheats, for tests of the game's own check.</summary>
public enum RoomCheat
{
    None,

    /// <summary>Shows faces other than those the seeds give.</summary>
    Faces,

    /// <summary>Reveals, and draws with, a server seed other than the one it committed to.</summary>
    ServerSeed,

    /// <summary>Takes the last seat's seed, then leaves it out of those that count when bets open.</summary>
    DropsSeedAtBets,

    /// <summary>Counts the last seat's seed when bets open, then leaves it out of the draw and of the seeds revealed.</summary>
    DropsSeedAtOpen,

    /// <summary>Changes its commitment once bets are open, to a server seed it then reveals.</summary>
    ChangesCommitment,

    /// <summary>Adds a seed of a seat that sent none once bets are open.</summary>
    AddsSeedAfterBets,

    /// <summary>Lets the banker's seat commit to a new seed after the others' commitments were shown, and counts that one.</summary>
    GrindsLateSeed,

    /// <summary>A second table's rounds carry the round ids, seeds and faces of the first table's.</summary>
    ReusesRounds,
}

/// <summary>
/// An in-memory table server that keeps the friends' table's rules as the hub's contract states
/// them: seats, stakes, bets checked against the stake, the square limit and the banker's cover,
/// committed rounds drawn by <see cref="RoundDerivation"/> and paid by the payout rules, seats kept
/// for a dropped connection and let go on the test's word, and intentions answered once per id.
/// Its clients are <see cref="FakeRoomService"/>s, one per game.
/// </summary>
public sealed class FakeRoomServer
{
    private readonly Dictionary<string, Table> tables = [];
    private readonly Dictionary<string, RoomReply> answered = [];
    private readonly Dictionary<string, (string Code, int Stake)> letGo = [];
    private readonly Queue<(Table Table, FakeRoomService? Except)> outbox = [];
    private readonly Dictionary<int, Round> firstTableRounds = [];
    private string? firstTable;
    private int handling;
    private bool flushing;
    private readonly HashSet<string> paidOut = [];

    /// <summary>The "address:port" hosts besides the house server (null) that this server answers at.</summary>
    public HashSet<string> LocalAddresses { get; } = [];

    /// <summary>How long bets stay open, as snapshots tell it.</summary>
    public int BetsOpenMs { get; set; } = 20000;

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

    public RoomSnapshot Snapshot(string code) => tables[code].Snapshot();

    /// <summary>The gold at the table: every seat's stake, and every bet of the round in play.</summary>
    public long GoldAt(string code)
    {
        var table = tables[code];
        return table.Seats.Values.Sum(s => (long)s.Stake) + (table.Round is { Phase: not RoundPhase.Settled } round ? round.Bets.Sum(b => (long)b.Amount) : 0);
    }

    /// <summary>Ends the step of the seal in play, as its time running out would.</summary>
    public void EndSeal(string code)
    {
        var table = tables[code];
        if (table.Round is { } round && round.Phase is RoundPhase.Sealing or RoundPhase.Revealing)
        {
            AdvanceSeal(table, round, timeUp: true);
            Changed(table);
        }
    }

    /// <summary>Ends bets of the round in play, as its countdown running out would.</summary>
    public void CloseBets(string code)
    {
        var table = tables[code];
        if (table.Round is { Phase: RoundPhase.Betting } round)
        {
            round.Phase = RoundPhase.Closed;
            Changed(table);
        }
    }

    /// <summary>Lets a seat go as a minute away would: its stake waits to be resumed for.</summary>
    public void LetGo(string code, int seatNumber)
    {
        var table = tables[code];
        var seat = table.Seats[seatNumber];
        table.Seats.Remove(seatNumber);
        letGo[seat.Key] = (code, seat.Stake);
        Changed(table);
    }

    /// <summary>A client's connection dropped: its seat waits for it, marked away.</summary>
    internal void Dropped(FakeRoomService client)
    {
        foreach (var table in tables.Values)
        {
            foreach (var seat in table.Seats.Values.Where(s => s.Client == client))
            {
                seat.Client = null;
                Changed(table);
            }
        }
    }

    internal RoomReply Handle(FakeRoomService client, string method, object intent)
    {
        Received.Add(method);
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
        (nameof(IRoomHub.Bet), BetIntent bet) => AtSeat(client, (table, seat) => Bet(table, seat, bet)),
        (nameof(IRoomHub.Commit), CommitIntent commit) => AtSeat(client, (table, seat) => Commit(table, seat, commit)),
        (nameof(IRoomHub.SendSeed), SeedIntent seed) => AtSeat(client, (table, seat) => Seed(table, seat, seed)),
        (nameof(IRoomHub.Shake), RoundIntent shake) => AtSeat(client, (table, seat) => Shake(table, seat, shake)),
        (nameof(IRoomHub.Open), RoundIntent open) => AtSeat(client, (table, seat) => Open(table, seat, open)),
        (nameof(IRoomHub.Leave), LeaveIntent) => AtSeat(client, Leave),
        (nameof(IRoomHub.Speak), SpeakIntent speak) => Speak(client, speak),
        _ => RoomReply.Refused(RoomErrors.Malformed),
    };

    private RoomReply OpenTable(FakeRoomService client, OpenTableIntent open)
    {
        if (TableGame.Named(open.Game) is not { } game || open.Stake <= 0 || open.SquareLimit <= 0 || open.Name.Trim().Length == 0)
            return RoomReply.Refused(RoomErrors.Malformed);
        if (RefuseProposals > 0 || open.Code is { } proposed && tables.ContainsKey(proposed))
        {
            RefuseProposals = Math.Max(0, RefuseProposals - 1);
            return RoomReply.Refused(TableCode.Taken);
        }
        var code = NextCode ?? open.Code ?? TableCode.New();
        NextCode = null;
        var table = new Table(code, game, open.SquareLimit);
        tables[code] = table;
        firstTable ??= code;
        return Sit(client, table, RoomHub.BankerSeat, open.Name, open.Stake);
    }

    private RoomReply JoinTable(FakeRoomService client, JoinTableIntent join)
    {
        if (TableCode.Normalise(join.Code) is not { } code || !tables.TryGetValue(code, out var table))
            return RoomReply.Refused(RoomErrors.NoTable);
        if (table.Closing || table.Ended)
            return RoomReply.Refused(RoomErrors.NoTable);
        if (join.Stake <= 0 || join.Name.Trim().Length == 0)
            return RoomReply.Refused(RoomErrors.Malformed);
        var free = Enumerable.Range(1, RoomHub.MaxPlayers).FirstOrDefault(n => !table.Seats.ContainsKey(n));
        return free == 0 ? RoomReply.Refused(RoomErrors.Full) : Sit(client, table, free, join.Name, join.Stake);
    }

    private RoomReply Sit(FakeRoomService client, Table table, int number, string name, int stake)
    {
        var seat = new Seat(number, name.Trim(), stake, RoundDerivation.NewClientSeed()) { Client = client, Picture = Pictures.GetValueOrDefault(name.Trim()) };
        table.Seats[number] = seat;
        table.Watchers.Add(client);
        Changed(table, except: client);
        return new RoomReply(true, null, new SeatTicket(table.Code, number, seat.Key), 0, table.Snapshot());
    }

    private RoomReply Resume(FakeRoomService client, ResumeIntent resume)
    {
        if (letGo.Remove(resume.SeatKey, out var kept) && kept.Code == resume.Code)
        {
            paidOut.Add(resume.SeatKey);
            tables[kept.Code].Watchers.Remove(client);
            return new RoomReply(true, null, null, kept.Stake, null);
        }
        if (paidOut.Contains(resume.SeatKey))
            return new RoomReply(true, null, null, 0, null);
        if (!tables.TryGetValue(resume.Code, out var table) || table.Seats.Values.FirstOrDefault(s => s.Key == resume.SeatKey) is not { } seat)
            return RoomReply.Refused(RoomErrors.NoSeat);
        seat.Client = client;
        table.Watchers.Add(client);
        Changed(table, except: client);
        return new RoomReply(true, null, null, 0, table.Snapshot());
    }

    /// <summary>A voice changes nothing at the table: it goes to everyone watching it, the speaker too.</summary>
    private RoomReply Speak(FakeRoomService client, SpeakIntent speak)
    {
        if (!TableVoice.IsKnown(speak.Voice))
            return RoomReply.Refused(RoomErrors.Malformed);
        if (VoiceRefusal is { } refusal)
            return RoomReply.Refused(refusal);
        foreach (var table in tables.Values)
        {
            if (table.Seats.Values.FirstOrDefault(s => s.Client == client) is not { } seat)
                continue;
            foreach (var watcher in table.Watchers)
                watcher.Hear(new SeatVoice(table.Code, seat.Number, speak.Voice));
            return new RoomReply(true, null, null, 0, null);
        }
        return RoomReply.Refused(RoomErrors.NotSeated);
    }

    private RoomReply AtSeat(FakeRoomService client, Func<Table, Seat, string?> act)
    {
        foreach (var table in tables.Values)
        {
            if (table.Seats.Values.FirstOrDefault(s => s.Client == client) is not { } seat)
                continue;
            if (act(table, seat) is { } refusal)
                return RoomReply.Refused(refusal);
            if (!table.Seats.ContainsKey(seat.Number) && letGo.Remove(seat.Key, out var gone))
            {
                paidOut.Add(seat.Key);
                table.Watchers.Remove(client);
                Changed(table);
                return new RoomReply(true, null, null, gone.Stake, null);
            }
            Changed(table, except: client);
            return new RoomReply(true, null, null, 0, table.Snapshot());
        }
        return RoomReply.Refused(RoomErrors.NotSeated);
    }

    private static string? Bet(Table table, Seat seat, BetIntent bet)
    {
        if (table.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing })
            return RoomErrors.NotYetBetting;
        if (table.Round is not { Phase: RoundPhase.Betting } round || bet.Round != round.Number)
            return RoomErrors.BetsClosed;
        if (seat.Number == RoomHub.BankerSeat || bet.Square is < 0 or >= TableGame.Squares || bet.Amount <= 0)
            return RoomErrors.Malformed;
        if (bet.Amount > seat.Stake)
            return RoomErrors.StakeShort;
        if (round.Bets.Where(b => b.Seat == seat.Number && b.Square == bet.Square).Sum(b => b.Amount) + bet.Amount > table.SquareLimit)
            return RoomErrors.OverLimit;
        var totals = new int[TableGame.Squares];
        foreach (var laid in round.Bets)
            totals[laid.Square] += laid.Amount;
        totals[bet.Square] += bet.Amount;
        if (!Coverage.Covers(table.Game, table.Seats[RoomHub.BankerSeat].Stake, totals))
            return RoomErrors.BankerShort;
        seat.Stake -= bet.Amount;
        round.Bets.Add(new BetView(seat.Number, bet.Square, bet.Amount));
        return null;
    }

    private string? Commit(Table table, Seat seat, CommitIntent commit)
    {
        if (table.Round is not { Phase: RoundPhase.Sealing } round || commit.Round != round.Number)
            return RoomErrors.SealClosed;
        round.Commitments.TryAdd(seat.Number, commit.Commitment);
        AdvanceSeal(table, round, timeUp: false);
        return null;
    }

    private string? Seed(Table table, Seat seat, SeedIntent seed)
    {
        if (table.Round is not { Phase: RoundPhase.Revealing } round || seed.Round != round.Number || !round.Commitments.TryGetValue(seat.Number, out var commitment))
            return RoomErrors.SealClosed;
        if (!RoundDerivation.IsHexSeed(seed.Seed, RoundDerivation.ClientSeedBytes) || RoundDerivation.SeedCommitment(seed.Seed) != commitment)
            return RoomErrors.SeedMismatch;
        round.Seeds.TryAdd(seat.Number, seed.Seed);
        AdvanceSeal(table, round, timeUp: false);
        return null;
    }

    /// <summary>The commitments close once every connected seat has sent one; bets open once every committed seat has revealed (or at the test's word).</summary>
    private void AdvanceSeal(Table table, Round round, bool timeUp)
    {
        if (round.Phase == RoundPhase.Sealing && (timeUp || table.Seats.Values.All(s => s.Client is null || round.Commitments.ContainsKey(s.Number))))
        {
            round.Phase = RoundPhase.Revealing;
            round.Shown = [.. round.Commitments.Select(c => new SeatCommitment(c.Key, c.Value))];
            timeUp = false;
        }
        if (round.Phase == RoundPhase.Revealing && (timeUp || round.Shown.All(c => round.Seeds.ContainsKey(c.Seat))))
            OpenBets(round);
    }

    private void OpenBets(Round round)
    {
        round.Phase = RoundPhase.Betting;
        switch (Cheat)
        {
            case RoomCheat.DropsSeedAtBets when round.Seeds.Count > 0:
                round.Seeds.Remove(round.Seeds.Keys.Max());
                break;
            case RoomCheat.GrindsLateSeed:
                var late = RoundDerivation.NewClientSeed();
                round.Seeds[RoomHub.BankerSeat] = late;
                round.Shown = [.. round.Shown.Where(c => c.Seat != RoomHub.BankerSeat).Append(new SeatCommitment(RoomHub.BankerSeat, RoundDerivation.SeedCommitment(late))).OrderBy(c => c.Seat)];
                break;
        }
        round.Digest = RoundDerivation.Digest(RoundDerivation.Message(round.Id, round.Counted()));
        if (Cheat == RoomCheat.ChangesCommitment)
            round.Recommit(RoundDerivation.NewServerSeed());
    }

    private string? Shake(Table table, Seat seat, RoundIntent shake)
    {
        if (seat.Number != RoomHub.BankerSeat || table.Closing || table.Ended)
            return RoomErrors.BankerOnly;
        if (table.Round is { Phase: not RoundPhase.Settled } || shake.Round != (table.Round?.Number ?? 0) + 1)
            return RoomErrors.RoundInPlay;
        if (Cheat == RoomCheat.ReusesRounds && table.Code != firstTable && firstTableRounds.TryGetValue(shake.Round, out var reused))
        {
            table.Round = new Round(shake.Round, reused.Id, reused.ServerSeed, BetsOpenMs);
            return null;
        }
        table.Round = new Round(shake.Round, table.Code + "-" + shake.Round, RoundDerivation.NewServerSeed(), BetsOpenMs);
        if (table.Code == firstTable)
            firstTableRounds[shake.Round] = table.Round;
        return null;
    }

    private string? Open(Table table, Seat seat, RoundIntent open)
    {
        if (seat.Number != RoomHub.BankerSeat || table.Round is not { Phase: not RoundPhase.Settled } round || open.Round != round.Number)
            return RoomErrors.WrongRound;
        if (round.Phase is RoundPhase.Sealing or RoundPhase.Revealing)
            return RoomErrors.NotYetBetting;
        Settle(table, round);
        return null;
    }

    private void Settle(Table table, Round round)
    {
        var seeds = round.Counted();
        if (Cheat == RoomCheat.DropsSeedAtOpen && seeds.Count > 0)
            seeds.RemoveAt(seeds.Count - 1);
        if (Cheat == RoomCheat.AddsSeedAfterBets)
        {
            var place = Enumerable.Range(0, RoomHub.MaxPlayers + 1).First(p => seeds.All(s => s.Seat != p));
            seeds = [.. seeds.Append(new SeatSeed(place, RoundDerivation.NewClientSeed())).OrderBy(s => s.Seat)];
        }
        if (Cheat == RoomCheat.ServerSeed)
            round.ServerSeed = RoundDerivation.NewServerSeed();
        var faces = RoundDerivation.Faces(table.Game, round.ServerSeed, RoundDerivation.Message(round.Id, seeds));
        if (Cheat == RoomCheat.Faces)
            faces[0] = (faces[0] + 1) % table.Game.FacesPerPiece;
        var results = new List<SeatResult>();
        var bankerNet = 0;
        foreach (var group in round.Bets.GroupBy(b => b.Seat))
        {
            var stakes = new int[TableGame.Squares];
            foreach (var bet in group)
                stakes[bet.Square] += bet.Amount;
            var payout = table.Game.Settle(stakes, faces);
            var net = payout.TotalReturned - stakes.Sum();
            if (table.Seats.TryGetValue(group.Key, out var player))
                player.Stake += payout.TotalReturned;
            bankerNet -= net;
            results.Add(new SeatResult(group.Key, net));
        }
        table.Seats[RoomHub.BankerSeat].Stake += bankerNet;
        results.Insert(0, new SeatResult(RoomHub.BankerSeat, bankerNet));
        round.Settle(faces, seeds, results);
        table.Recent.Add(new RecentRound(round.Number, faces));
        if (table.Recent.Count > RoomSnapshot.MaxRecent)
            table.Recent.RemoveAt(0);
        foreach (var leaving in table.Seats.Values.Where(s => s.Leaving).ToList())
            LetGoNow(table, leaving);
        if (table.Closing)
            End(table);
    }

    private string? Leave(Table table, Seat seat)
    {
        var inPlay = table.Round is { Phase: not RoundPhase.Settled } round ? round : null;
        if (seat.Number == RoomHub.BankerSeat)
        {
            if (inPlay is not null)
                table.Closing = true;
            else
                End(table);
            return null;
        }
        if (inPlay is not null && inPlay.Bets.Any(b => b.Seat == seat.Number))
            seat.Leaving = true;
        else
            LetGoNow(table, seat);
        return null;
    }

    private void End(Table table)
    {
        table.Ended = true;
        foreach (var seat in table.Seats.Values.ToList())
            LetGoNow(table, seat);
    }

    private void LetGoNow(Table table, Seat seat)
    {
        table.Seats.Remove(seat.Number);
        letGo[seat.Key] = (table.Code, seat.Stake);
    }

    /// <summary>
    /// Every watcher but <paramref name="except"/> is sent the table once the intention in hand is done,
    /// as it then stands: a friend that answers a snapshot with an intention of its own is handled after it.
    /// </summary>
    private void Changed(Table table, FakeRoomService? except = null)
    {
        table.Version++;
        outbox.Enqueue((table, except));
        Flush();
    }

    private void Flush()
    {
        if (handling > 0 || flushing)
            return;
        flushing = true;
        try
        {
            while (outbox.TryDequeue(out var change))
            {
                var snapshot = change.Table.Snapshot();
                foreach (var client in change.Table.Watchers.Where(c => c != change.Except).ToList())
                    client.Deliver(snapshot);
            }
        }
        finally
        {
            flushing = false;
        }
    }

    private sealed class Table(string code, TableGame game, int squareLimit)
    {
        public string Code { get; } = code;
        public TableGame Game { get; } = game;
        public int SquareLimit { get; } = squareLimit;
        public long Version { get; set; }
        public SortedDictionary<int, Seat> Seats { get; } = [];
        public Round? Round { get; set; }
        public List<RecentRound> Recent { get; } = [];
        public bool Closing { get; set; }
        public bool Ended { get; set; }

        /// <summary>The connections that hear the table's changes: every seat's, and a let-go seat's until its stake is handed back.</summary>
        public HashSet<FakeRoomService> Watchers { get; } = [];

        public RoomSnapshot Snapshot() => new(
            Code,
            Game.Name,
            SquareLimit,
            Version,
            [.. Seats.Values.Select(s => new SeatView(s.Number, s.Name, s.Picture is not null, s.Picture, s.Stake, s.Client is not null, Round is { Phase: not RoundPhase.Settled } r && r.Bets.Any(b => b.Seat == s.Number)))],
            Round?.View(),
            [.. Recent],
            Closing,
            Ended);
    }

    private sealed class Seat(int number, string name, int stake, string key)
    {
        public int Number { get; } = number;
        public string Name { get; } = name;
        public int Stake { get; set; } = stake;
        public string Key { get; } = key;
        public FakeRoomService? Client { get; set; }
        public string? Picture { get; init; }
        public bool Leaving { get; set; }
    }

    private sealed class Round(int number, string id, byte[] serverSeed, int betsOpenMs)
    {
        private string commitment = RoundDerivation.Commitment(serverSeed);
        private int[]? faces;
        private List<SeatSeed>? revealed;
        private List<SeatResult>? results;

        public int Number { get; } = number;
        public string Id { get; } = id;
        public byte[] ServerSeed { get; set; } = serverSeed;
        public string Phase { get; set; } = RoundPhase.Sealing;
        public List<BetView> Bets { get; } = [];
        public SortedDictionary<int, string> Commitments { get; } = [];
        public List<SeatCommitment> Shown { get; set; } = [];
        public SortedDictionary<int, string> Seeds { get; } = [];
        public string? Digest { get; set; }

        public List<SeatSeed> Counted() => [.. Seeds.Select(s => new SeatSeed(s.Key, s.Value))];

        /// <summary>A new server seed, committed to and shown from now on.</summary>
        public void Recommit(byte[] seed)
        {
            ServerSeed = seed;
            commitment = RoundDerivation.Commitment(seed);
        }

        public void Settle(int[] drawn, List<SeatSeed> seeds, List<SeatResult> paid)
        {
            faces = drawn;
            revealed = seeds;
            results = paid;
            Phase = RoundPhase.Settled;
        }

        public RoundView View()
        {
            var settled = Phase == RoundPhase.Settled;
            return new RoundView(
                Number,
                Id,
                Phase,
                commitment,
                Phase == RoundPhase.Betting ? betsOpenMs : 0,
                [.. Bets.GroupBy(b => (b.Seat, b.Square)).Select(g => new BetView(g.Key.Seat, g.Key.Square, g.Sum(b => b.Amount)))],
                Phase == RoundPhase.Sealing ? [.. Commitments.Keys] : [.. Seeds.Keys],
                settled ? faces : null,
                settled ? Convert.ToHexStringLower(ServerSeed) : null,
                settled ? revealed : null,
                settled ? results : null)
            {
                Commitments = Phase == RoundPhase.Sealing ? null : Shown,
                Digest = Digest,
            };
        }
    }
}
