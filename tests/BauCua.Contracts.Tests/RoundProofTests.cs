/*
 * Checks that a finished round can be proved again from its own record. The theory starts from two
 * good records, Settled in the plain form and Sealed with version 2 and what was seen before the
 * dice, and each row changes a copy with `with`. Verify must then tell a well-formed record that
 * does not add up (Failed) from one it cannot read as a round (Malformed). The two facts beneath
 * pin the hashes the sealed form relies on and the JSON form a round is saved in.
 */
using System.Text.Json;

namespace BauCua.Contracts.Tests;

public class RoundProofTests
{
    /// <summary>
    /// The server seed is 32 bytes and each client seed 16, written in lowercase hex; the rows
    /// below expect capitals or a shorter client seed to be Malformed.
    /// </summary>
    private const string Seed = "28554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8";
    private const string Commitment = "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c";
    private const string Banker = "00112233445566778899aabbccddeeff";
    private const string Player = "0123456789abcdef0123456789abcdef";

    // Worked out apart from this code (Python's hashlib): SHA-256 of each client seed's bytes, and of the message's UTF-8.
    private const string BankerSealed = "a8faed6abbf35c12a4b26e40f6feb19d736d90045c83b9f9a31f638d323e6811";
    private const string PlayerSealed = "223e0a160af9da0a03e6dd2c4719c56f5d66a633cbe84e78aaa9f3735865522a";
    private const string Digest = "88655db83775dc9d81e8710a85d86a873fa3f727276c3e63a47db388aa744d02";

    /// <summary>
    /// The faces 3, 2, 3 are the ones RoundDerivationTests expects for the same seeds, seats and
    /// round id, so a change of the rule must be carried into both classes.
    /// </summary>
    private static readonly RoundProof Settled = new("baucua", "KAM7QC-12", Commitment, Seed, [new SeatSeed(0, Banker), new SeatSeed(3, Player)], [3, 2, 3]);

    /// <summary>
    /// Static fields are set from top to bottom, so this must stay below Settled: placed above, it
    /// would copy from null and throw.
    /// </summary>
    private static readonly RoundProof Sealed = Settled with { Version = 2, Seen = new RoundSeen(Commitment, Digest, [new(0, BankerSealed), new(3, PlayerSealed)]) };

    /// <summary>
    /// A sealed row that changes what was dealt also recomputes the faces where needed, so that
    /// only the tested mismatch is left. With the commitment swapped, seed, commitment and faces
    /// agree with each other and Seen alone gives it away. With a seed left out before bets, the
    /// digest is made over the shorter message and the round verifies, although Seen still lists
    /// the player's commitment: a commitment without a seed is accepted, a seed without a
    /// commitment is not.
    /// </summary>
    public static TheoryData<string, RoundProof, RoundCheck> Rounds => new()
    {
        { "as settled", Settled, RoundCheck.Verified },
        { "the coins of the same seeds", Settled with { Game = "xocdia", Faces = [1, 0, 1, 0] }, RoundCheck.Verified },
        { "another server seed", Settled with { ServerSeed = "38554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8" }, RoundCheck.Failed },
        { "another commitment", Settled with { Commitment = Commitment.Replace('1', '2') }, RoundCheck.Failed },
        { "a client seed changed", Settled with { ClientSeeds = [new SeatSeed(0, Banker), new SeatSeed(3, Player.Replace('f', 'e'))] }, RoundCheck.Failed },
        { "a client seed left out", Settled with { ClientSeeds = [new SeatSeed(0, Banker)] }, RoundCheck.Failed },
        { "a seed moved to another seat", Settled with { ClientSeeds = [new SeatSeed(0, Banker), new SeatSeed(4, Player)] }, RoundCheck.Failed },
        { "the seeds out of order", Settled with { ClientSeeds = [new SeatSeed(3, Player), new SeatSeed(0, Banker)] }, RoundCheck.Malformed },
        { "a face changed", Settled with { Faces = [3, 2, 2] }, RoundCheck.Failed },
        { "a face too few", Settled with { Faces = [3, 2] }, RoundCheck.Failed },
        { "another round id", Settled with { RoundId = "KAM7QC-13" }, RoundCheck.Failed },
        { "an unknown game", Settled with { Game = "poker" }, RoundCheck.Malformed },
        { "a seed in capitals", Settled with { ServerSeed = Seed.ToUpperInvariant() }, RoundCheck.Malformed },
        { "a short client seed", Settled with { ClientSeeds = [new SeatSeed(0, "00ff")] }, RoundCheck.Malformed },
        { "sealed, as seen", Sealed, RoundCheck.Verified },
        { "sealed, the commitment swapped after bets", Sealed with { Commitment = RoundDerivation.Commitment(new byte[32]), ServerSeed = new string('0', 64), Faces = [.. RoundDerivation.Faces(TableGame.BauCua, new byte[32], "KAM7QC-12|0:" + Banker + "|3:" + Player)] }, RoundCheck.Failed },
        { "sealed, a seed added after bets", Sealed with { ClientSeeds = [new SeatSeed(0, Banker), new SeatSeed(3, Player), new SeatSeed(5, Banker)] }, RoundCheck.Failed },
        { "sealed, a seed left out before bets, as shown", Sealed with { ClientSeeds = [new SeatSeed(0, Banker)], Seen = Sealed.Seen! with { Digest = RoundDerivation.Digest("KAM7QC-12|0:" + Banker) }, Faces = [.. RoundDerivation.Faces(TableGame.BauCua, Convert.FromHexString(Seed), "KAM7QC-12|0:" + Banker)] }, RoundCheck.Verified },
        { "sealed, a seed whose commitment was not shown", Sealed with { Seen = Sealed.Seen! with { Commitments = [new(0, BankerSealed)] } }, RoundCheck.Failed },
        { "sealed, another digest shown", Sealed with { Seen = Sealed.Seen! with { Digest = Commitment } }, RoundCheck.Failed },
        { "sealed, what was seen missing", Sealed with { Seen = null }, RoundCheck.Malformed },
        { "sealed, what was seen out of form", Sealed with { Seen = Sealed.Seen! with { Digest = "88" } }, RoundCheck.Malformed },
        { "a format to come", Sealed with { Version = 3 }, RoundCheck.Malformed },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_checks_only_when_every_seed_and_face_is_as_dealt(string change, RoundProof proof, RoundCheck expected)
    {
        var verdict = proof.Verify();

        // The label and the verdict's reason go into the message, since a bare comparison would
        // not say which row went wrong or why.
        Assert.True(expected == verdict.Check, $"{change}: {verdict.Check}, {verdict.Reason}");
    }

    [Fact]
    public void The_commitments_and_the_digest_are_the_ones_worked_out_apart()
    {
        // SeedCommitment takes the hex text of a seed, yet the expected values are hashes of the
        // bytes behind it; hashing the text itself would fail here.
        Assert.Equal((BankerSealed, PlayerSealed), (RoundDerivation.SeedCommitment(Banker), RoundDerivation.SeedCommitment(Player)));
        Assert.Equal(Digest, RoundDerivation.Digest(RoundDerivation.Message("KAM7QC-12", Settled.ClientSeeds)));
    }

    [Fact]
    public void A_saved_round_reads_back_as_written()
    {
        var json = JsonSerializer.Serialize(Settled, RoundProof.Json);
        // The names are looked for in the text because a renamed property would still survive the
        // round trip, written and read under the same options, while rounds saved earlier could no
        // longer be read.
        Assert.Contains("\"serverSeed\"", json);
        Assert.Contains("\"clientSeeds\"", json);

        var read = JsonSerializer.Deserialize<RoundProof>(json, RoundProof.Json)!;

        // Verifying again covers the seeds and faces at once, as the rows above show that a record
        // with one of them missing or changed does not verify.
        Assert.True(read.Verify().IsVerified);
    }
}
