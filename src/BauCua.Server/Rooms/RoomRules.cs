using System.Globalization;
using BauCua.Contracts;

namespace BauCua.Server;

/// <summary>What an intention or the passing of time did: refused with an error, or done, with any gold handed back.</summary>
internal readonly record struct Outcome(string? Error, int Returned = 0)
{
    public static readonly Outcome Done = new(null);

    public bool Ok => Error is null;

    public static Outcome Refused(string error) => new(error);
}

/// <summary>
/// The rules of a friends' table, applied to a copy of its state. Each intention is checked first
/// and changes nothing when refused. Gold only moves between the seats of a table, so the stakes
/// (with the bets laid in the round in play) always add up to what was brought less what was
/// handed back. Times are microseconds of the store's clock.
/// </summary>
internal sealed partial class RoomRules(HouseServerOptions.RoomsSection settings)
{
    /// <summary>Sittings not yet paid out that one table may hold: eight at the table, the rest waiting to collect.</summary>
    public const int MaxSittings = 64;

    /// <summary>Whether a seat's connection may still be open (<see cref="RoomPresence.IsLive"/>).</summary>
    public Func<string, bool> IsLive { get; init; } = static _ => true;

    private long SeatKept => settings.SeatKeptSeconds * 1_000_000L;

    private long Betting => settings.BettingSeconds * 1_000_000L;

    public static string RoundId(string code, int number) => code + "-" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whatever time has made due: the seal's steps ended once every seat answered or their time is up;
    /// bets closed at the countdown's end; a seat away too long let go
    /// once it has nothing in play (the banker's, the table then closing); a closing table's round
    /// opened by the server once bets are closed, as the banker would have; and a closing table
    /// with nothing in play ended, every seat let go.
    /// </summary>
    public void Advance(RoomState state, long now)
    {
        if (state.Room.Ended)
            return;
        AdvanceSeal(state, now);
        if (state.Round is { Phase: RoundPhase.Betting } betting && now >= betting.ClosesAt)
            state.Round = betting with { Phase = RoundPhase.Closed };
        foreach (var listed in state.AtTable.ToList())
        {
            var seat = listed;
            // A connection of a server run that died holds nothing: the seat is away from when that is known.
            if (seat.Connection is { } held && !IsLive(held))
                state.Seats[seat.Id] = seat = seat with { Connection = null, AwaySince = now };
            var away = seat.Connection is null && seat.AwaySince is { } since && now - since >= SeatKept;
            if (seat.Seat == RoomHub.BankerSeat)
            {
                if (away)
                    state.Room = state.Room with { Closing = true };
            }
            else if ((away || seat.State == SeatState.Leaving) && state.LaidBy(seat.Id) == 0)
            {
                state.Seats[seat.Id] = seat with { State = SeatState.Gone };
            }
        }
        if (!state.Room.Closing)
            return;
        if (state.Round is { Phase: RoundPhase.Closed })
        {
            Settle(state, now);
            Advance(state, now);
        }
        else if (!state.RoundInPlay)
        {
            foreach (var seat in state.AtTable.ToList())
                state.Seats[seat.Id] = seat with { State = SeatState.Gone };
            state.Room = state.Room with { Ended = true, EndedAt = now };
        }
    }

    /// <summary>When <see cref="Advance"/> next has something to do by itself; null when only an intention can change the table.</summary>
    public long? DueAt(RoomState state)
    {
        if (state.Room.Ended)
            return null;
        long? due = state.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing or RoundPhase.Betting } timed ? timed.ClosesAt : null;
        foreach (var seat in state.AtTable)
        {
            // Only a seat whose kept time Advance acts on: a player with bets in play goes once they are
            // settled, and a banker closes the table once. Either's passed moment, named, would stand
            // before the one that counts, such as the bets' close, as a moment at which nothing happens.
            var acted = seat.Seat == RoomHub.BankerSeat ? !state.Room.Closing : state.LaidBy(seat.Id) == 0;
            if (acted && seat.Connection is null && seat.AwaySince is { } since)
                due = Math.Min(due ?? long.MaxValue, since + SeatKept);
        }
        return due;
    }

    public Outcome Join(RoomState state, SeatRow seat)
    {
        if (state.Room.Ended || state.Room.Closing)
            return Outcome.Refused(RoomErrors.NoTable);
        var taken = state.AtTable.Select(s => s.Seat).ToHashSet();
        var place = Enumerable.Range(1, RoomHub.MaxPlayers).FirstOrDefault(p => !taken.Contains(p));
        if (place == 0 || state.Seats.Count >= MaxSittings)
            return Outcome.Refused(RoomErrors.Full);
        state.Seats[state.Room.NextSeat] = seat with { Id = state.Room.NextSeat, Seat = place };
        state.Room = state.Room with { NextSeat = state.Room.NextSeat + 1 };
        return Outcome.Done;
    }

    /// <summary>The seat taken up again on a new connection, or its stake handed back once it has been let go.</summary>
    public Outcome Resume(RoomState state, SeatRow seat, string connection)
    {
        if (seat.State == SeatState.Gone)
            return Collect(state, seat);
        state.Seats[seat.Id] = seat with { Connection = connection, AwaySince = null };
        return Outcome.Done;
    }

    public static void Disconnected(RoomState state, int seatId, string connection, long now)
    {
        if (state.Seats.TryGetValue(seatId, out var seat) && seat.Connection == connection)
            state.Seats[seatId] = seat with { Connection = null, AwaySince = now };
    }

    public Outcome Bet(RoomState state, SeatRow seat, int round, int square, int amount)
    {
        if (seat.Seat == RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerBets);
        if (seat.State != SeatState.Seated)
            return Outcome.Refused(RoomErrors.Leaving);
        if (state.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing } sealing && sealing.Number == round)
            return Outcome.Refused(RoomErrors.NotYetBetting);
        if (state.Round is not { Phase: RoundPhase.Betting } betting || betting.Number != round)
            return Outcome.Refused(RoomErrors.BetsClosed);
        if (amount > seat.Stake)
            return Outcome.Refused(RoomErrors.StakeShort);
        var laid = state.Bets.GetValueOrDefault((seat.Id, square))?.Amount ?? 0;
        if ((long)laid + amount > state.Room.SquareLimit)
            return Outcome.Refused(RoomErrors.OverLimit);
        Span<int> totals = stackalloc int[TableGame.Squares];
        foreach (var bet in state.Bets.Values)
            totals[bet.Square] += bet.Amount;
        totals[square] += amount;
        if (state.Banker is not { } banker || !Coverage.Covers(state.Game, banker.Stake, totals))
            return Outcome.Refused(RoomErrors.BankerShort);
        state.Bets[(seat.Id, square)] = new BetRow { Code = state.Code, Round = round, SeatId = seat.Id, Square = square, Amount = laid + amount };
        state.Seats[seat.Id] = seat with { Stake = seat.Stake - amount };
        return Outcome.Done;
    }

    /// <summary>A new round: a fresh server seed, of which only the commitment is shown, and the seal begun.</summary>
    public Outcome Shake(RoomState state, SeatRow seat, int round, long now)
    {
        if (seat.Seat != RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerOnly);
        if (state.Room.Closing)
            return Outcome.Refused(RoomErrors.Closing);
        if (state.RoundInPlay)
            return Outcome.Refused(RoomErrors.RoundInPlay);
        if (round != (state.Round?.Number ?? 0) + 1)
            return Outcome.Refused(RoomErrors.WrongRound);
        var serverSeed = RoundDerivation.NewServerSeed();
        state.BeginRound(new RoundRow
        {
            Code = state.Code,
            Number = round,
            Phase = RoundPhase.Sealing,
            ServerSeed = Convert.ToHexStringLower(serverSeed),
            Commitment = RoundDerivation.Commitment(serverSeed),
            ClosesAt = now + Seal,
        });
        return Outcome.Done;
    }

    public Outcome Open(RoomState state, SeatRow seat, int round, long now)
    {
        if (seat.Seat != RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerOnly);
        if (state.Round?.Number != round || !state.RoundInPlay)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (state.Round.Phase is RoundPhase.Sealing or RoundPhase.Revealing)
            return Outcome.Refused(RoomErrors.NotYetBetting);
        Settle(state, now);
        Advance(state, now);
        return Outcome.Done;
    }

    /// <summary>
    /// A player with nothing in play is let go and paid out at once; one with bets in play goes once
    /// they are settled. The banker closes the table: it ends once the round in play is settled.
    /// </summary>
    public Outcome Leave(RoomState state, SeatRow seat, long now)
    {
        if (seat.State != SeatState.Gone)
        {
            if (seat.Seat == RoomHub.BankerSeat)
                state.Room = state.Room with { Closing = true };
            state.Seats[seat.Id] = seat with { State = SeatState.Leaving };
            Advance(state, now);
        }
        return Collect(state, state.Seats[seat.Id]);
    }

    /// <summary>A let-go seat's stake, handed back once; 0 for one still at the table or already paid.</summary>
    private static Outcome Collect(RoomState state, SeatRow seat)
    {
        if (seat.State != SeatState.Gone || seat.Returned is not null)
            return Outcome.Done;
        state.Seats[seat.Id] = seat with { Returned = seat.Stake };
        return new Outcome(null, seat.Stake);
    }

    /// <summary>
    /// Opens the bowl: the faces from the server seed and the client seeds in ascending place order,
    /// each seat paid by the tables' own payout code, the banker paying or taking the difference.
    /// </summary>
    private static void Settle(RoomState state, long now)
    {
        var round = state.Round!;
        var seeds = state.CountedSeeds();
        var faces = RoundDerivation.Faces(state.Game, Convert.FromHexString(round.ServerSeed), RoundDerivation.Message(RoundId(state.Code, round.Number), seeds));
        var results = new List<ResultRow>();
        var bankerNet = 0;
        var stakes = new int[TableGame.Squares];
        foreach (var seat in state.Seats.Values.Where(s => state.LaidBy(s.Id) > 0).OrderBy(s => s.Seat).ToList())
        {
            Array.Clear(stakes);
            foreach (var bet in state.Bets.Values.Where(b => b.SeatId == seat.Id))
                stakes[bet.Square] = bet.Amount;
            var payout = state.Game.Settle(stakes, faces);
            var net = payout.TotalReturned - stakes.Sum();
            state.Seats[seat.Id] = seat with { Stake = seat.Stake + payout.TotalReturned };
            bankerNet -= net;
            results.Add(new ResultRow { Code = state.Code, Round = round.Number, Seat = seat.Seat, Net = net });
        }
        var banker = state.Banker!;
        state.Seats[banker.Id] = banker with { Stake = banker.Stake + bankerNet };
        results.Insert(0, new ResultRow { Code = state.Code, Round = round.Number, Seat = RoomHub.BankerSeat, Net = bankerNet });
        state.Round = round with { Phase = RoundPhase.Settled, Faces = RoomState.FormatFaces(faces), OpenedAt = now };
        state.Results.Clear();
        state.Results.AddRange(results);
    }
}
