using BauCua.Contracts;

namespace BauCua.Rooms;

/// <summary>
/// A table as every seat is shown it. A round's server seed and client seeds are put in only once
/// it is settled: before that a seat learns only the commitments, once closed, which seats have
/// sent theirs and, from bets open on, the digest of the message the faces will be drawn from.
/// A snapshot is made for every change of every table, so it is built with plain loops, and what a
/// round fixes once shown is taken from the table's snapshot before rather than worked out again.
/// The house server and the tests' table server both show a table by it.
/// </summary>
public static class RoomSnapshots
{
    /// <param name="before">The snapshot last made of this table, if any: a round's id, its closed
    /// commitments, its digest once its seeds are fixed and the history before it stay as they were
    /// shown for as long as the round is the same, and are taken from it.</param>
    public static RoomSnapshot Of(Table state, long now, RoomSnapshot? before = null)
    {
        var room = state.Room;
        var sameRound = before is { Round: var shown } && before.Code == room.Code && shown?.Number == state.Round?.Number;
        var settled = state.Round?.Phase == RoundPhase.Settled;
        var recent = sameRound && (before!.Round?.Phase == RoundPhase.Settled) == settled ? before.Recent : Recent(state);
        return new RoomSnapshot(room.Code, state.Game.Name, room.SquareLimit, room.Version, Seats(state), Round(state, now, sameRound ? before!.Round : null), recent, room.Closing, room.Ended);
    }

    /// <summary>A snapshot made a moment ago, as it is to be shown now: the time left to bet counted again, the rest as it was.</summary>
    public static RoomSnapshot At(RoomSnapshot snapshot, Table state, long now) =>
        snapshot.Round is { Phase: RoundPhase.Betting } round && state.Round is { } current && ClosesIn(current, now) is var closesIn && closesIn != round.BetsCloseInMs
            ? snapshot with { Round = round with { BetsCloseInMs = closesIn } }
            : snapshot;

    private static List<SeatView> Seats(Table state)
    {
        var seats = new List<SeatView>(state.Seats.Count);
        foreach (var s in state.Seats.Values)
        {
            if (s.State == SeatState.Gone)
                continue;
            var view = new SeatView(s.Seat, s.Name, s.SignedIn, s.AvatarUrl, s.Stake, s.Present, state.LaidBy(s.Id) > 0);
            // In place order, those of one place in the order they sit (a stable insertion: nine seats at most).
            var at = seats.Count;
            while (at > 0 && seats[at - 1].Seat > view.Seat)
                at--;
            seats.Insert(at, view);
        }
        return seats;
    }

    private static List<RecentRound> Recent(Table state)
    {
        var recent = new List<RecentRound>(state.Earlier.Count + 1);
        recent.AddRange(state.Earlier);
        if (state.Round is { Phase: RoundPhase.Settled, Faces: { } faces } last)
            recent.Add(new RecentRound(last.Number, Table.ParseFaces(faces)));
        if (recent.Count > RoomSnapshot.MaxRecent)
            recent.RemoveRange(0, recent.Count - RoomSnapshot.MaxRecent);
        return recent;
    }

    /// <param name="before">The same round as the table's snapshot before showed it, or null.</param>
    private static RoundView? Round(Table state, long now, RoundView? before)
    {
        if (state.Round is not { } round)
            return null;
        var settled = round.Phase == RoundPhase.Settled;
        var sealing = round.Phase == RoundPhase.Sealing;
        var fixedSeeds = round.Phase is RoundPhase.Betting or RoundPhase.Closed or RoundPhase.Settled;
        var id = before?.Id ?? RoomRules.RoundId(state.Code, round.Number);
        var counted = settled || (fixedSeeds && before?.Digest is null) ? state.CountedSeeds() : null;
        return new RoundView(
            round.Number,
            id,
            round.Phase,
            round.Commitment,
            round.Phase == RoundPhase.Betting ? ClosesIn(round, now) : 0,
            Bets(state),
            SeedsFrom(state, sealing),
            settled && round.Faces is { } faces ? Table.ParseFaces(faces) : null,
            settled ? round.ServerSeed : null,
            settled ? counted : null,
            settled ? Results(state) : null)
        {
            // Closed once shown, and the seeds that count fixed from bets open on: the same for the rest of the round.
            Commitments = sealing ? null : before?.Commitments ?? Commitments(state),
            Digest = fixedSeeds ? before?.Digest ?? RoundDerivation.Digest(RoundDerivation.Message(id, counted!)) : null,
        };
    }

    private static int ClosesIn(Round round, long now) => (int)Math.Clamp((round.ClosesAt - now) / 1000, 0, int.MaxValue);

    /// <summary>Every bet laid by a sitting still known, in place order then square order (of one place and square, in the order they were kept).</summary>
    private static List<BetView> Bets(Table state)
    {
        var bets = new List<BetView>(state.Bets.Count);
        foreach (var b in state.Bets.Values)
        {
            if (b.Amount <= 0 || !state.Seats.TryGetValue(b.SeatId, out var seat))
                continue;
            var view = new BetView(seat.Seat, b.Square, b.Amount);
            var at = bets.Count;
            while (at > 0 && (bets[at - 1].Seat > view.Seat || (bets[at - 1].Seat == view.Seat && bets[at - 1].Square > view.Square)))
                at--;
            bets.Insert(at, view);
        }
        return bets;
    }

    /// <summary>While sealing, the places that committed; after, those whose seed counts (revealed), in place order.</summary>
    private static int[] SeedsFrom(Table state, bool sealing)
    {
        var count = 0;
        foreach (var seed in state.Seeds.Values)
        {
            if (sealing || seed.Revealed)
                count++;
        }
        var places = new int[count];
        var i = 0;
        foreach (var seed in state.Seeds.Values)
        {
            if (sealing || seed.Revealed)
                places[i++] = seed.Seat;
        }
        return places;
    }

    private static List<SeatCommitment> Commitments(Table state)
    {
        var commitments = new List<SeatCommitment>(state.Seeds.Count);
        foreach (var seed in state.Seeds.Values)
        {
            if (seed.Commitment.Length > 0)
                commitments.Add(new SeatCommitment(seed.Seat, seed.Commitment));
        }
        return commitments;
    }

    private static List<SeatResult> Results(Table state)
    {
        var results = new List<SeatResult>(state.Results.Count);
        foreach (var r in state.Results)
            results.Add(new SeatResult(r.Seat, r.Net));
        return results;
    }
}
