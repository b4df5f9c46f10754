using System.Globalization;
using BauCua.Contracts;

namespace BauCua.Rooms;

/// <summary>
/// The rules of a friends' table, applied to a copy of it. Each intention is checked first and
/// changes nothing when refused. Gold only moves between the seats of a table, so the stakes (with
/// the bets laid in the round in play) always add up to what was brought less what was handed back.
/// Times are microseconds of the host's clock.
/// </summary>
public sealed partial class RoomRules(TableTimes times)
{
    /// <summary>Sittings not yet paid out that one table may hold: eight at the table, the rest waiting to collect.</summary>
    public const int MaxSittings = 64;

    private long SeatKept => times.SeatKeptSeconds * 1_000_000L;

    private long Betting => times.BettingSeconds * 1_000_000L;

    public static string RoundId(string code, int number) => code + "-" + number.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc cref="Advance{TPresence}"/>
    public void Advance(Table table, long now) => Advance(table, now, default(TablePresence));

    /// <summary>
    /// Whatever time has made due: the seal's steps ended once every seat answered or their time is up;
    /// bets closed at the countdown's end; a seat whose way to the player is lost (as
    /// <paramref name="presence"/> tells) counted away from now; a seat away too long let go
    /// once it has nothing in play (the banker's, the table then closing); a closing table's round
    /// opened by the server once bets are closed, as the banker would have; and a closing table
    /// with nothing in play ended, every seat let go.
    /// </summary>
    public void Advance<TPresence>(Table table, long now, TPresence presence)
        where TPresence : ISeatPresence
    {
        if (table.Room.Ended)
            return;
        AdvanceSeal(table, now);
        if (table.Round is { Phase: RoundPhase.Betting } betting && now >= betting.ClosesAt)
            table.Round = betting with { Phase = RoundPhase.Closed };
        // By id, taken first: a sitting is replaced as the loop goes.
        Span<int> ids = table.Seats.Count <= MaxSittings ? stackalloc int[table.Seats.Count] : new int[table.Seats.Count];
        var count = 0;
        foreach (var id in table.Seats.Keys)
            ids[count++] = id;
        foreach (var id in ids)
        {
            var seat = table.Seats[id];
            if (seat.State == SeatState.Gone)
                continue;
            if (seat.Present && presence.Lost(id))
                table.Seats[id] = seat = seat with { Present = false, AwaySince = now };
            var away = !seat.Present && seat.AwaySince is { } since && now - since >= SeatKept;
            if (seat.Seat == RoomHub.BankerSeat)
            {
                if (away)
                    table.Room = table.Room with { Closing = true };
            }
            else if ((away || seat.State == SeatState.Leaving) && table.LaidBy(id) == 0)
            {
                table.Seats[id] = seat with { State = SeatState.Gone };
            }
        }
        if (!table.Room.Closing)
            return;
        if (table.Round is { Phase: RoundPhase.Closed })
        {
            Settle(table, now);
            Advance(table, now);
        }
        else if (!table.RoundInPlay)
        {
            foreach (var id in ids)
            {
                if (table.Seats[id] is { State: not SeatState.Gone } seat)
                    table.Seats[id] = seat with { State = SeatState.Gone };
            }
            table.Room = table.Room with { Ended = true, EndedAt = now };
        }
    }

    /// <summary>When <see cref="Advance(Table, long)"/> next has something to do by itself; null when only an intention can change the table.</summary>
    public long? DueAt(Table table)
    {
        if (table.Room.Ended)
            return null;
        long? due = table.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing or RoundPhase.Betting } timed ? timed.ClosesAt : null;
        foreach (var seat in table.Seats.Values)
        {
            if (seat.State == SeatState.Gone)
                continue;
            // Only a seat whose kept time Advance acts on: a player with bets in play goes once they are
            // settled, and a banker closes the table once. Either's passed moment, named, would stand
            // before the one that counts, such as the bets' close, as a moment at which nothing happens.
            var acted = seat.Seat == RoomHub.BankerSeat ? !table.Room.Closing : table.LaidBy(seat.Id) == 0;
            if (acted && !seat.Present && seat.AwaySince is { } since)
                due = Math.Min(due ?? long.MaxValue, since + SeatKept);
        }
        return due;
    }

    /// <summary>A new sitting in the first free place, with the next id; the seat given is taken as it is but for those two.</summary>
    public Outcome Join(Table table, Sitting seat)
    {
        if (table.Room.Ended || table.Room.Closing)
            return Outcome.Refused(RoomErrors.NoTable);
        var taken = 0;
        foreach (var sitting in table.Seats.Values)
        {
            if (sitting.State != SeatState.Gone)
                taken |= 1 << sitting.Seat;
        }
        var place = 1;
        while (place <= RoomHub.MaxPlayers && (taken & (1 << place)) != 0)
            place++;
        if (place > RoomHub.MaxPlayers || table.Seats.Count >= MaxSittings)
            return Outcome.Refused(RoomErrors.Full);
        table.Seats[table.Room.NextSeat] = seat with { Id = table.Room.NextSeat, Seat = place };
        table.Room = table.Room with { NextSeat = table.Room.NextSeat + 1 };
        return Outcome.Done;
    }

    /// <summary>The seat taken up again by the player's game, or its stake handed back once it has been let go.</summary>
    public static Outcome Resume(Table table, Sitting seat)
    {
        if (seat.State == SeatState.Gone)
            return Collect(table, seat);
        table.Seats[seat.Id] = seat with { Present = true, AwaySince = null };
        return Outcome.Done;
    }

    /// <summary>The player's game lost its hold on the seat: away from now, kept for the player to come back.</summary>
    public static void Away(Table table, int seatId, long now)
    {
        if (table.Seats.TryGetValue(seatId, out var seat))
            table.Seats[seatId] = seat with { Present = false, AwaySince = now };
    }

    public Outcome Bet(Table table, Sitting seat, int round, int square, int amount)
    {
        if (seat.Seat == RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerBets);
        if (seat.State != SeatState.Seated)
            return Outcome.Refused(RoomErrors.Leaving);
        if (table.Round is { Phase: RoundPhase.Sealing or RoundPhase.Revealing } sealing && sealing.Number == round)
            return Outcome.Refused(RoomErrors.NotYetBetting);
        if (table.Round is not { Phase: RoundPhase.Betting } betting || betting.Number != round)
            return Outcome.Refused(RoomErrors.BetsClosed);
        if (amount > seat.Stake)
            return Outcome.Refused(RoomErrors.StakeShort);
        var laid = table.Bets.GetValueOrDefault((seat.Id, square))?.Amount ?? 0;
        if ((long)laid + amount > table.Room.SquareLimit)
            return Outcome.Refused(RoomErrors.OverLimit);
        Span<int> totals = stackalloc int[TableGame.Squares];
        foreach (var bet in table.Bets.Values)
            totals[bet.Square] += bet.Amount;
        totals[square] += amount;
        if (table.Banker is not { } banker || !Coverage.Covers(table.Game, banker.Stake, totals))
            return Outcome.Refused(RoomErrors.BankerShort);
        table.Bets[(seat.Id, square)] = new LaidBet { Round = round, SeatId = seat.Id, Square = square, Amount = laid + amount };
        table.Seats[seat.Id] = seat with { Stake = seat.Stake - amount };
        return Outcome.Done;
    }

    /// <summary>A new round: a fresh server seed, of which only the commitment is shown, and the seal begun.</summary>
    public Outcome Shake(Table table, Sitting seat, int round, long now)
    {
        if (seat.Seat != RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerOnly);
        if (table.Room.Closing)
            return Outcome.Refused(RoomErrors.Closing);
        if (table.RoundInPlay)
            return Outcome.Refused(RoomErrors.RoundInPlay);
        if (round != (table.Round?.Number ?? 0) + 1)
            return Outcome.Refused(RoomErrors.WrongRound);
        var serverSeed = RoundDerivation.NewServerSeed();
        table.BeginRound(new Round
        {
            Number = round,
            Phase = RoundPhase.Sealing,
            ServerSeed = Convert.ToHexStringLower(serverSeed),
            Commitment = RoundDerivation.Commitment(serverSeed),
            ClosesAt = now + Seal,
        });
        return Outcome.Done;
    }

    public Outcome Open(Table table, Sitting seat, int round, long now)
    {
        if (seat.Seat != RoomHub.BankerSeat)
            return Outcome.Refused(RoomErrors.BankerOnly);
        if (table.Round?.Number != round || !table.RoundInPlay)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (table.Round.Phase is RoundPhase.Sealing or RoundPhase.Revealing)
            return Outcome.Refused(RoomErrors.NotYetBetting);
        Settle(table, now);
        Advance(table, now);
        return Outcome.Done;
    }

    /// <summary>
    /// A player with nothing in play is let go and paid out at once; one with bets in play goes once
    /// they are settled. The banker closes the table: it ends once the round in play is settled.
    /// </summary>
    public Outcome Leave(Table table, Sitting seat, long now)
    {
        if (seat.State != SeatState.Gone)
        {
            if (seat.Seat == RoomHub.BankerSeat)
                table.Room = table.Room with { Closing = true };
            table.Seats[seat.Id] = seat with { State = SeatState.Leaving };
            Advance(table, now);
        }
        return Collect(table, table.Seats[seat.Id]);
    }

    /// <summary>A let-go seat's stake, handed back once; 0 for one still at the table or already paid.</summary>
    private static Outcome Collect(Table table, Sitting seat)
    {
        if (seat.State != SeatState.Gone || seat.Returned is not null)
            return Outcome.Done;
        table.Seats[seat.Id] = seat with { Returned = seat.Stake };
        return new Outcome(null, seat.Stake);
    }

    /// <summary>
    /// Opens the bowl: the faces from the server seed and the client seeds in ascending place order,
    /// each seat paid by the tables' own payout code, the banker paying or taking the difference.
    /// </summary>
    private static void Settle(Table table, long now)
    {
        var round = table.Round!;
        var seeds = table.CountedSeeds();
        var faces = RoundDerivation.Faces(table.Game, Convert.FromHexString(round.ServerSeed), RoundDerivation.Message(RoundId(table.Code, round.Number), seeds));
        var results = new List<RoundResult>();
        var bankerNet = 0;
        var stakes = new int[TableGame.Squares];
        foreach (var seat in table.Seats.Values.Where(s => table.LaidBy(s.Id) > 0).OrderBy(s => s.Seat).ToList())
        {
            Array.Clear(stakes);
            foreach (var bet in table.Bets.Values.Where(b => b.SeatId == seat.Id))
                stakes[bet.Square] = bet.Amount;
            var payout = table.Game.Settle(stakes, faces);
            var net = payout.TotalReturned - stakes.Sum();
            table.Seats[seat.Id] = seat with { Stake = seat.Stake + payout.TotalReturned };
            bankerNet -= net;
            results.Add(new RoundResult { Round = round.Number, Seat = seat.Seat, Net = net });
        }
        var banker = table.Banker!;
        table.Seats[banker.Id] = banker with { Stake = banker.Stake + bankerNet };
        results.Insert(0, new RoundResult { Round = round.Number, Seat = RoomHub.BankerSeat, Net = bankerNet });
        table.Round = round with { Phase = RoundPhase.Settled, Faces = Table.FormatFaces(faces), OpenedAt = now };
        table.Results.Clear();
        table.Results.AddRange(results);
    }
}
