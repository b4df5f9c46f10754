namespace BauCua.Game;

/// <summary>
/// What this game saw of a table's rounds, to check each one itself: the commitment it was shown
/// before the bowl opened, the client seed it sent and whether the server took it, and the verdict
/// once the round is settled. Kept for the last few rounds only.
/// </summary>
public sealed class RoundWitness
{
    private const int Kept = 8;

    private readonly Dictionary<int, Seen> rounds = [];

    /// <summary>The seed to send for a round in play this game has sent none for yet, or null; remembered as sent.</summary>
    public string? SeedToSend(RoundView round)
    {
        if (round.Phase != RoundPhase.Betting)
            return null;
        var seen = SeenOf(round);
        if (seen.Seed is not null)
            return null;
        seen.Seed = RoundDerivation.NewClientSeed();
        return seen.Seed;
    }

    /// <summary>
    /// Notes what a snapshot shows of its round and, the first time it shows the round settled,
    /// checks it; returns the new verdict, or null when there is none to give (no round, not
    /// settled yet, already checked, or settled before this game saw its commitment).
    /// </summary>
    public RoundVerdict? Observe(RoomSnapshot room, int mySeat)
    {
        if (room.Round is not { } round)
            return null;
        if (round.Phase != RoundPhase.Settled)
        {
            var seen = SeenOf(round);
            seen.Commitment ??= round.Commitment;
            if (round.SeedsFrom.Contains(mySeat))
                seen.Taken = true;
            return null;
        }
        if (!rounds.TryGetValue(round.Number, out var before) || before.Commitment is null || before.Verdict is not null)
            return null;
        before.Verdict = Check(room, round, before, mySeat);
        return before.Verdict;
    }

    /// <summary>The verdict on a round, once checked.</summary>
    public RoundVerdict? VerdictOn(int round) => rounds.TryGetValue(round, out var seen) ? seen.Verdict : null;

    private static RoundVerdict Check(RoomSnapshot room, RoundView round, Seen seen, int mySeat)
    {
        if (round.Proof(room.Game) is not { } proof)
            return RoundVerdict.Malformed("the settled round lacks its faces or seeds");
        if (proof.Commitment != seen.Commitment)
            return RoundVerdict.Failed("the commitment shown before the open was " + seen.Commitment + ", not " + proof.Commitment);
        if (seen.Taken && !proof.ClientSeeds.Any(s => s is not null && s.Seat == mySeat && s.Seed == seen.Seed))
            return RoundVerdict.Failed("the faces were not drawn with the seed this game sent");
        return proof.Verify();
    }

    private Seen SeenOf(RoundView round)
    {
        if (rounds.TryGetValue(round.Number, out var seen))
            return seen;
        seen = new Seen();
        rounds[round.Number] = seen;
        if (rounds.Count > Kept)
            rounds.Remove(rounds.Keys.Min());
        return seen;
    }

    private sealed class Seen
    {
        public string? Commitment;
        public string? Seed;
        public bool Taken;
        public RoundVerdict? Verdict;
    }
}
