using System.Text.Json;
using System.Text.Json.Serialization;

namespace BauCua.Contracts;

/// <summary>
/// Everything needed to check one settled round on one's own, as the game saves it and the audit
/// reads it: <c>{"version": 2, "game": "baucua", "roundId": "KAM7QC-12", "commitment": "…", "serverSeed": "…",
/// "clientSeeds": [{"seat": 0, "seed": "…"}], "faces": [3, 2, 3], "seen": {"commitment": "…",
/// "digest": "…", "commitments": [{"seat": 0, "commitment": "…"}], "mine": {"seat": 0, "seed": "…"}}}</c>. What was revealed at the open
/// stands beside what the game was shown before bets (<see cref="Seen"/>), so that a commitment or
/// a seed changed between the two fails here too. A file without a version is of the first format,
/// from before rounds were sealed: it has no <see cref="Seen"/> and is checked as it was.
/// </summary>
public sealed record RoundProof(string Game, string RoundId, string Commitment, string ServerSeed, IReadOnlyList<SeatSeed> ClientSeeds, IReadOnlyList<int> Faces)
{
    public const int CurrentVersion = 2;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip };

    /// <summary>The file's format: null or 1 for the first, <see cref="CurrentVersion"/> for one that keeps what was seen.</summary>
    public int? Version { get; init; }

    /// <summary>What the game was shown before bets; required from version 2 on.</summary>
    public RoundSeen? Seen { get; init; }

    /// <summary>
    /// Checks the round: its form, the commitment against the revealed seed and against the one seen
    /// before bets, each client seed against its commitment and the seeds against the digest seen,
    /// and the faces against those the seeds give.
    /// </summary>
    public RoundVerdict Verify()
    {
        if (Version is { } version && version is < 1 or > CurrentVersion)
            return RoundVerdict.Malformed($"unknown format version {version}");
        if (Version >= 2 && Seen is null)
            return RoundVerdict.Malformed("what was seen before bets is missing");
        if (Seen is { } seen && (!RoundDerivation.IsHexSeed(seen.Commitment, RoundDerivation.ServerSeedBytes) || seen.Digest is { } d && !RoundDerivation.IsHexSeed(d, RoundDerivation.ServerSeedBytes)
            || seen.Commitments is { } c && c.Any(s => s is null || !RoundDerivation.IsHexSeed(s.Commitment, RoundDerivation.ServerSeedBytes))))
            return RoundVerdict.Malformed("what was seen before bets is not 64 lower-case hex digits each");
        if (TableGame.Named(Game) is not { } game)
            return RoundVerdict.Malformed($"unknown game '{Game}'");
        if (string.IsNullOrEmpty(RoundId))
            return RoundVerdict.Malformed("the round id is empty");
        if (!RoundDerivation.IsHexSeed(ServerSeed, RoundDerivation.ServerSeedBytes))
            return RoundVerdict.Malformed($"the server seed is not {RoundDerivation.ServerSeedBytes * 2} lower-case hex digits");
        if (ClientSeeds is null || Faces is null)
            return RoundVerdict.Malformed("the client seeds or the faces are missing");
        for (var i = 0; i < ClientSeeds.Count; i++)
        {
            var seed = ClientSeeds[i];
            if (seed is null || !RoundDerivation.IsHexSeed(seed.Seed, RoundDerivation.ClientSeedBytes))
                return RoundVerdict.Malformed($"client seed {i + 1} is not {RoundDerivation.ClientSeedBytes * 2} lower-case hex digits");
            if (i > 0 && seed.Seat <= ClientSeeds[i - 1].Seat)
                return RoundVerdict.Malformed("the client seeds are not in ascending seat order");
        }
        if (Seen is not null && Seen.Commitment != Commitment)
            return RoundVerdict.Failed($"the commitment shown before bets was {Seen.Commitment}, not {Commitment}");
        var serverSeed = Convert.FromHexString(ServerSeed);
        if (RoundDerivation.Commitment(serverSeed) != Commitment)
            return RoundVerdict.Failed("the server seed does not match the commitment");
        var message = RoundDerivation.Message(RoundId, ClientSeeds);
        if (Seen?.Commitments is { } commitments && ClientSeeds.FirstOrDefault(s => !commitments.Contains(new SeatCommitment(s.Seat, RoundDerivation.SeedCommitment(s.Seed)))) is { } unsealed)
            return RoundVerdict.Failed($"the client seed of seat {unsealed.Seat} matches no commitment shown before bets");
        if (Seen?.Mine is { } mine && !ClientSeeds.Contains(mine))
            return RoundVerdict.Failed($"the seed seat {mine.Seat} revealed is not among those drawn with");
        if (Seen?.Digest is { } digest && RoundDerivation.Digest(message) != digest)
            return RoundVerdict.Failed($"the seeds give the digest {RoundDerivation.Digest(message)}, not the {digest} shown when bets opened");
        var faces = RoundDerivation.Faces(game, serverSeed, message);
        return faces.AsSpan().SequenceEqual(Faces.ToArray())
            ? RoundVerdict.Verified(faces)
            : RoundVerdict.Failed($"the seeds give the faces {string.Join(" ", faces)}, not {string.Join(" ", Faces)}");
    }
}

/// <summary>What a game was shown of a round before bets: the server's commitment, the digest of the message, and each seat's seed commitment.</summary>
public sealed record RoundSeen(string Commitment, string? Digest, IReadOnlyList<SeatCommitment>? Commitments)
{
    /// <summary>The seed the game that saved the round revealed, which must be among the seeds drawn with; null when it revealed none.</summary>
    public SeatSeed? Mine { get; init; }
}

/// <summary>The outcome of checking a round.</summary>
public sealed record RoundVerdict(RoundCheck Check, string Reason, IReadOnlyList<int> Faces)
{
    public bool IsVerified => Check == RoundCheck.Verified;

    public static RoundVerdict Verified(IReadOnlyList<int> faces) => new(RoundCheck.Verified, "the seeds match the commitment and give the faces shown", faces);

    public static RoundVerdict Failed(string reason) => new(RoundCheck.Failed, reason, []);

    public static RoundVerdict Malformed(string reason) => new(RoundCheck.Malformed, reason, []);
}

public enum RoundCheck
{
    Verified,

    /// <summary>The round is well formed but its seeds, commitment and faces disagree.</summary>
    Failed,

    /// <summary>The round cannot be checked: a field is missing or out of form.</summary>
    Malformed,
}
