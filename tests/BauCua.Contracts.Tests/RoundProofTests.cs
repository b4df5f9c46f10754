/*
 * Checks that a saved round proves its own result, and that changing any part of it is noticed.
 * One settled round serves as the base, and each row alters a copy and names the verdict expected.
 * A last test sends the round through JSON and verifies it again, since a proof is of use only if
 * it survives being saved.
 */
using System.Text.Json;

namespace BauCua.Contracts.Tests;

public class RoundProofTests
{
    private const string Seed = "28554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8";
    private const string Commitment = "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c";
    private const string Banker = "00112233445566778899aabbccddeeff";
    private const string Player = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Seats stand in ascending order, which the check demands. The rows change copies made with
    /// "with", so this shared round stays as it is.
    /// </summary>
    private static readonly RoundProof Settled = new("baucua", "KAM7QC-12", Commitment, Seed, [new SeatSeed(0, Banker), new SeatSeed(3, Player)], [3, 2, 3]);

    /// <summary>
    /// Malformed is for a proof that breaks the form: an unknown game, capitals in a seed, a seed
    /// of the wrong length or seats out of order. Failed is for one that is well formed but does
    /// not agree with its seeds. The digit replacements keep valid lower-case hex of the same
    /// length, so those rows reach the comparison.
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
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_round_checks_only_when_every_seed_and_face_is_as_dealt(string change, RoundProof proof, RoundCheck expected)
    {
        var verdict = proof.Verify();

        // Assert.True takes a message, so a failure names the altered part and the reason the
        // check gave.
        Assert.True(expected == verdict.Check, $"{change}: {verdict.Check}, {verdict.Reason}");
    }

    [Fact]
    public void A_saved_round_reads_back_as_written()
    {
        var json = JsonSerializer.Serialize(Settled, RoundProof.Json);
        // The names must be in camel case, as saved rounds have them; the serializer's own default
        // would write ServerSeed.
        Assert.Contains("\"serverSeed\"", json);
        Assert.Contains("\"clientSeeds\"", json);

        var read = JsonSerializer.Deserialize<RoundProof>(json, RoundProof.Json)!;

        // Verifying again covers the seeds, round id and faces at once, as losing any of them in
        // the JSON would change the verdict.
        Assert.True(read.Verify().IsVerified);
    }
}
