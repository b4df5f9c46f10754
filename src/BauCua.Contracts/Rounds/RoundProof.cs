using System.Text.Json;
using System.Text.Json.Serialization;

namespace BauCua.Contracts;

/// <summary>
/// Everything needed to check one settled round on one's own, as the game saves it and the audit
/// reads it: <c>{"game": "baucua", "roundId": "KAM7QC-12", "commitment": "…", "serverSeed": "…",
/// "clientSeeds": [{"seat": 0, "seed": "…"}], "faces": [3, 2, 3]}</c>.
/// </summary>
public sealed record RoundProof(string Game, string RoundId, string Commitment, string ServerSeed, IReadOnlyList<SeatSeed> ClientSeeds, IReadOnlyList<int> Faces)
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip };

    /// <summary>Checks the round: its form, the commitment against the revealed seed, and the faces against those the seeds give.</summary>
    public RoundVerdict Verify()
    {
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
        var serverSeed = Convert.FromHexString(ServerSeed);
        if (RoundDerivation.Commitment(serverSeed) != Commitment)
            return RoundVerdict.Failed("the server seed does not match the commitment");
        var faces = RoundDerivation.Faces(game, serverSeed, RoundDerivation.Message(RoundId, ClientSeeds));
        return faces.AsSpan().SequenceEqual(Faces.ToArray())
            ? RoundVerdict.Verified(faces)
            : RoundVerdict.Failed($"the seeds give the faces {string.Join(" ", faces)}, not {string.Join(" ", Faces)}");
    }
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
