using BauCua.Contracts;

namespace BauCua.Rooms;

/// <summary>
/// The seal of a round, before any bet: every seated game commits to a client seed, the commitments
/// are closed and shown, then each game reveals the seed it committed to. Since no commitment joins
/// after they are shown, the last game to reveal can at most leave its seed out, a choice between two
/// results made before any bet exists; no seed changes once bets are open.
/// </summary>
public sealed partial class RoomRules
{
    private long Seal => times.SealSeconds * 1_000_000L;

    /// <summary>The commitment to a seat's client seed, taken while sealing; the first a seat sends stands.</summary>
    public Outcome Commit(Table table, Sitting seat, int round, string commitment, long now)
    {
        if (table.Round?.Number != round)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (table.Round.Phase != RoundPhase.Sealing)
            return Outcome.Refused(RoomErrors.SealClosed);
        if (seat.State != SeatState.Seated)
            return Outcome.Refused(RoomErrors.Leaving);
        if (!table.Seeds.ContainsKey(seat.Seat))
            table.Seeds[seat.Seat] = new CommittedSeed { Round = round, Seat = seat.Seat, Commitment = commitment };
        Advance(table, now);
        return Outcome.Done;
    }

    /// <summary>A seat's client seed, taken only while revealing and only when it matches the seat's commitment shown.</summary>
    public Outcome Reveal(Table table, Sitting seat, int round, string seed, long now)
    {
        if (table.Round?.Number != round)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (table.Round.Phase != RoundPhase.Revealing || !table.Seeds.TryGetValue(seat.Seat, out var sealedSeed))
            return Outcome.Refused(RoomErrors.SealClosed);
        if (RoundDerivation.SeedCommitment(seed) != sealedSeed.Commitment)
            return Outcome.Refused(RoomErrors.SeedMismatch);
        if (!sealedSeed.Revealed)
            table.Seeds[seat.Seat] = sealedSeed with { Seed = seed };
        Advance(table, now);
        return Outcome.Done;
    }

    /// <summary>
    /// Ends the commitments once every seated game that is present has sent one, or their time is up;
    /// then ends the reveals once every committed seat has revealed, or their time is up, and opens bets.
    /// </summary>
    private void AdvanceSeal(Table table, long now)
    {
        if (table.Round is { Phase: RoundPhase.Sealing } sealing && (now >= sealing.ClosesAt || AllCommitted(table)))
            table.Round = sealing with { Phase = RoundPhase.Revealing, ClosesAt = now + Seal };
        if (table.Round is { Phase: RoundPhase.Revealing } revealing && (now >= revealing.ClosesAt || AllRevealed(table)))
            table.Round = revealing with { Phase = RoundPhase.Betting, ClosesAt = now + Betting };
    }

    private static bool AllCommitted(Table table)
    {
        foreach (var seat in table.Seats.Values)
        {
            if (seat is { State: SeatState.Seated, Present: true } && !table.Seeds.ContainsKey(seat.Seat))
                return false;
        }
        return true;
    }

    private static bool AllRevealed(Table table)
    {
        foreach (var seed in table.Seeds.Values)
        {
            if (!seed.Revealed)
                return false;
        }
        return true;
    }
}
