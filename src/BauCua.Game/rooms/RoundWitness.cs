using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// What this game saw of its table's rounds, to check each one itself at the open: the server's
/// commitment and the seats' commitments as first shown, the seed it made, committed to and revealed,
/// and the digest and the seats that count as shown when bets opened. Kept per table code and round
/// in the preferences under <see cref="KEY"/>, beside the seat, so a new start checks with the first
/// seed and sends no new one; cleared when the player gets up. Verdicts are held for this run only.
/// </summary>
public sealed class RoundWitness
{
    public const string KEY = "room_witness";

    private const int Kept = 8;

    // What the player reads of a fault that can be found before the open or at it, in the same words either way.
    private const string NotThisTable = "mã ván không phải của bàn này";
    private const string CommitmentChanged = "cam kết của máy chủ bị đổi giữa ván";
    private const string MySeedLeftOut = "hạt giống bạn gửi bị bỏ ra";
    private const string SeedsChanged = "hạt giống bị đổi sau khi mở cược";
    private const string Incomplete = "ván đã mở thiếu dữ liệu để kiểm chứng";

    private readonly IPreferenceStore prefs;
    private readonly IDebugLog log;
    private readonly List<SeenRound> rounds;
    private readonly Dictionary<(string Code, int Number), RoundFinding> verdicts = [];
    private readonly HashSet<(string Code, int Number, string Phase)> sentThisRun = [];
    private string saved = "";

    public RoundWitness(IPreferenceStore prefs, IDebugLog log)
    {
        this.prefs = prefs;
        this.log = log;
        rounds = Load();
    }

    /// <summary>What the game must do after a snapshot: an intention to send, a fault to tell the player now, a verdict at the open.</summary>
    public readonly record struct Next(CommitIntent? Commit, SeedIntent? Reveal, RoundFinding? Fault, RoundFinding? Verdict, bool SeedLeftOut);

    /// <summary>The verdict on a round of a table, once checked in this run.</summary>
    public RoundFinding? VerdictOn(string code, int round) => verdicts.GetValueOrDefault((code, round));

    /// <summary>What was seen of a round, for its saved proof.</summary>
    public SeenRound? Seen(string code, int round) => rounds.FirstOrDefault(r => r.Code == code && r.Number == round);

    /// <summary>Everything seen is forgotten: the player got up.</summary>
    public void Forget()
    {
        rounds.Clear();
        saved = "";
        prefs.DeleteKey(KEY);
    }

    /// <summary>The server answered the commitment as taken.</summary>
    public void CommitTaken(string code, int round)
    {
        if (Seen(code, round) is { } seen)
        {
            seen.CommitTaken = true;
            Save();
        }
    }

    /// <summary>Notes what a snapshot shows of its round and says what to do about it.</summary>
    public Next Observe(RoomSnapshot room, int mySeat, Func<string> newId)
    {
        if (room.Round is not { } round)
            return default;
        var key = (room.Code, round.Number);
        if (verdicts.ContainsKey(key))
            return default;
        var seen = Seen(room.Code, round.Number);
        if (round.Phase == RoundPhase.Settled)
        {
            // A round settled before this game saw it sealed or bet on cannot be checked against anything.
            if (seen?.ServerCommitment is null)
                return default;
            var verdict = seen.Fault ?? Check(room, round, seen, mySeat);
            verdicts[key] = verdict;
            return new Next(null, null, null, verdict, false);
        }
        if (seen is null)
        {
            seen = new SeenRound { Code = room.Code, Number = round.Number, Seed = round.Phase == RoundPhase.Sealing ? RoundDerivation.NewClientSeed() : null };
            rounds.RemoveAll(r => r.Code != room.Code);
            rounds.Add(seen);
            if (rounds.Count > Kept)
                rounds.RemoveAt(0);
        }
        var hadFault = seen.Fault is not null;
        Note(seen, round, mySeat);
        CommitIntent? commit = null;
        SeedIntent? reveal = null;
        if (round.Phase == RoundPhase.Sealing && seen.Seed is { } seed && sentThisRun.Add((room.Code, round.Number, round.Phase)))
            commit = new CommitIntent(newId(), round.Number, RoundDerivation.SeedCommitment(seed));
        if (round.Phase == RoundPhase.Revealing && seen.Seed is { } mine && Holds(seen.Commitments, mySeat, mine) && sentThisRun.Add((room.Code, round.Number, round.Phase)))
        {
            seen.Revealed = true;
            reveal = new SeedIntent(newId(), round.Number, mine);
        }
        var leftOut = !round.Sealing && seen.Seed is null && !round.SeedsFrom.Contains(mySeat) && sentThisRun.Add((room.Code, round.Number, RoundPhase.Betting));
        Save();
        return new Next(commit, reveal, hadFault ? null : seen.Fault, null, leftOut);
    }

    /// <summary>The first sight of each thing shown is kept; any later change of it, or a seed of this game left out, is a fault.</summary>
    private static void Note(SeenRound seen, RoundView round, int mySeat)
    {
        if (round.Id != IdOf(seen))
            Fault(seen, "the round's id " + round.Id + " is not this table's " + IdOf(seen), NotThisTable);
        if (seen.ServerCommitment is null)
            seen.ServerCommitment = round.Commitment;
        else if (seen.ServerCommitment != round.Commitment)
            Fault(seen, "the server's commitment changed from " + seen.ServerCommitment + " to " + round.Commitment, CommitmentChanged);
        if (round.Commitments is { } shown)
        {
            if (seen.Commitments is null)
            {
                seen.Commitments = [.. shown];
                if (seen.CommitTaken && seen.Seed is { } seed && !Holds(shown, mySeat, seed))
                    Fault(seen, "the commitment this game sent is not among those shown", "cam kết hạt giống của bạn bị bỏ ra");
            }
            else if (!seen.Commitments.SequenceEqual(shown))
            {
                Fault(seen, "the seats' commitments changed after they were shown", "cam kết của các ghế bị đổi sau khi công bố");
            }
        }
        if (round.Sealing)
            return;
        if (round.Digest is not { } digest)
        {
            Fault(seen, "bets opened without the digest of the seeds", "mở cược mà không công bố mã hạt giống");
            return;
        }
        if (seen.Digest is null)
        {
            seen.Digest = digest;
            seen.Counted = [.. round.SeedsFrom];
            if (seen.Revealed && !round.SeedsFrom.Contains(mySeat))
                Fault(seen, "the seed this game revealed was left out", MySeedLeftOut);
            else if (seen.Commitments is { } commitments && round.SeedsFrom.Any(s => commitments.All(c => c.Seat != s)))
                Fault(seen, "a seed counts whose commitment was not shown", "có hạt giống không nằm trong các cam kết đã công bố");
        }
        else if (seen.Digest != digest || !seen.Counted!.SequenceEqual(round.SeedsFrom))
        {
            Fault(seen, "the seeds changed after bets opened", SeedsChanged);
        }
    }

    private static string IdOf(SeenRound seen) => seen.Code + "-" + seen.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Fault(SeenRound seen, string reason, string warning) => seen.Fault ??= RoundFinding.Failed(reason, warning);

    private static bool Holds(IReadOnlyList<SeatCommitment>? commitments, int seat, string seed) =>
        commitments?.Contains(new SeatCommitment(seat, RoundDerivation.SeedCommitment(seed))) == true;

    /// <summary>The five checks at the open, each against what this game saw before it.</summary>
    private static RoundFinding Check(RoomSnapshot room, RoundView round, SeenRound seen, int mySeat)
    {
        if (round.Proof(room.Game) is not { } proof)
            return new RoundFinding(RoundCheck.Malformed, "the settled round lacks its faces or seeds", Incomplete);
        if (proof.RoundId != IdOf(seen))
            return RoundFinding.Failed("the round's id " + proof.RoundId + " is not this table's " + IdOf(seen), NotThisTable);
        if (proof.Commitment != seen.ServerCommitment)
            return RoundFinding.Failed("the commitment shown before the open was " + seen.ServerCommitment + ", not " + proof.Commitment, CommitmentChanged);
        var verdict = proof.Verify();
        if (verdict.Check == RoundCheck.Malformed)
            return new RoundFinding(RoundCheck.Malformed, verdict.Reason, Incomplete);
        if (RoundDerivation.Commitment(Convert.FromHexString(proof.ServerSeed)) != seen.ServerCommitment)
            return RoundFinding.Failed("the server seed does not match the commitment", "hạt của máy chủ không khớp cam kết");
        if (seen.Commitments is { } commitments && proof.ClientSeeds.Any(s => !Holds(commitments, s.Seat, s.Seed)))
            return RoundFinding.Failed("a client seed does not match a commitment shown before this game revealed", "có hạt giống không khớp cam kết đã công bố");
        if (seen.Digest is { } digest && RoundDerivation.Digest(RoundDerivation.Message(proof.RoundId, proof.ClientSeeds)) != digest)
            return RoundFinding.Failed("the seeds revealed do not give the digest shown when bets opened", SeedsChanged);
        if (seen.Revealed && !proof.ClientSeeds.Contains(new SeatSeed(mySeat, seen.Seed!)))
            return RoundFinding.Failed("the faces were not drawn with the seed this game revealed", MySeedLeftOut);
        if (verdict.IsVerified)
            return RoundFinding.Verified;
        var game = TableGame.Named(room.Game);
        var drawn = RoundDerivation.Faces(game!, Convert.FromHexString(proof.ServerSeed), RoundDerivation.Message(proof.RoundId, proof.ClientSeeds));
        return RoundFinding.Failed(verdict.Reason, "bát mở ra " + FaceNames.Of(game, proof.Faces) + " nhưng hạt giống cho ra " + FaceNames.Of(game, drawn));
    }

    private List<SeenRound> Load()
    {
        if (!prefs.HasKey(KEY))
            return [];
        saved = prefs.GetString(KEY, "");
        if (GameJson.Read<List<SeenRound>>(saved, out var error) is { } kept)
            return kept;
        log.Error("friends' table: the rounds seen cannot be read (" + error + "); checking the next rounds afresh");
        return [];
    }

    /// <summary>Written only when something seen changed, not at every snapshot.</summary>
    private void Save()
    {
        var text = GameJson.Write(rounds);
        if (text == saved)
            return;
        saved = text;
        prefs.SetString(KEY, text);
    }
}
