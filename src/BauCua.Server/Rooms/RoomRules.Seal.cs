using BauCua.Contracts;

namespace BauCua.Server;

/// <summary>
/// The seal of a round, before any bet: every seated game commits to a client seed, the commitments
/// are closed and shown, then each game reveals the seed it committed to. Since no commitment joins
/// after they are shown, the last game to reveal can at most leave its seed out, a choice between two
/// results made before any bet exists; no seed changes once bets are open.
/// </summary>
internal sealed partial class RoomRules
{
    private long Seal => settings.SealSeconds * 1_000_000L;

    /// <summary>The commitment to a seat's client seed, taken while sealing; the first a seat sends stands.</summary>
    public Outcome Commit(RoomState state, SeatRow seat, int round, string commitment, long now)
    {
        if (state.Round?.Number != round)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (state.Round.Phase != RoundPhase.Sealing)
            return Outcome.Refused(RoomErrors.SealClosed);
        if (seat.State != SeatState.Seated)
            return Outcome.Refused(RoomErrors.Leaving);
        if (!state.Seeds.ContainsKey(seat.Seat))
            state.Seeds[seat.Seat] = new SeedRow { Code = state.Code, Round = round, Seat = seat.Seat, Commitment = commitment };
        Advance(state, now);
        return Outcome.Done;
    }

    /// <summary>A seat's client seed, taken only while revealing and only when it matches the seat's commitment shown.</summary>
    public Outcome Reveal(RoomState state, SeatRow seat, int round, string seed, long now)
    {
        if (state.Round?.Number != round)
            return Outcome.Refused(RoomErrors.WrongRound);
        if (state.Round.Phase != RoundPhase.Revealing || !state.Seeds.TryGetValue(seat.Seat, out var sealedSeed))
            return Outcome.Refused(RoomErrors.SealClosed);
        if (RoundDerivation.SeedCommitment(seed) != sealedSeed.Commitment)
            return Outcome.Refused(RoomErrors.SeedMismatch);
        if (!sealedSeed.Revealed)
            state.Seeds[seat.Seat] = sealedSeed with { Seed = seed };
        Advance(state, now);
        return Outcome.Done;
    }

    /// <summary>
    /// Ends the commitments once every seated game that is connected has sent one, or their time is up;
    /// then ends the reveals once every committed seat has revealed, or their time is up, and opens bets.
    /// </summary>
    private void AdvanceSeal(RoomState state, long now)
    {
        if (state.Round is { Phase: RoundPhase.Sealing } sealing
            && (now >= sealing.ClosesAt || state.AtTable.All(s => s.State != SeatState.Seated || s.Connection is null || state.Seeds.ContainsKey(s.Seat))))
            state.Round = sealing with { Phase = RoundPhase.Revealing, ClosesAt = now + Seal };
        if (state.Round is { Phase: RoundPhase.Revealing } revealing && (now >= revealing.ClosesAt || state.Seeds.Values.All(s => s.Revealed)))
            state.Round = revealing with { Phase = RoundPhase.Betting, ClosesAt = now + Betting };
    }
}
