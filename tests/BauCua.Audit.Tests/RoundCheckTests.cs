/*
 * Runs the round check command on saved JSON rounds and checks its exit code and message: 0 when
 * the seeds bear out the round, 1 when something contradicts it, 2 when it cannot be read or
 * checked. The cases are variants of one settled round, made by text replacement and written to a
 * temporary folder.
 */
namespace BauCua.Audit.Tests;

public sealed class RoundCheckTests : IDisposable
{
    /// <summary>
    /// The seeds here yield the faces 3 2 3, which the expected messages spell out, so a changed
    /// seed means new faces, commitments and digest too.
    /// </summary>
    private const string Settled = """
        {"game": "baucua", "roundId": "KAM7QC-12",
         "commitment": "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c",
         "serverSeed": "28554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8",
         "clientSeeds": [{"seat": 0, "seed": "00112233445566778899aabbccddeeff"}, {"seat": 3, "seed": "0123456789abcdef0123456789abcdef"}],
         "faces": [3, 2, 3]}
        """;

    /// <summary>The same round saved as sealed: the commitments and the digest seen before bets, worked out apart (Python's hashlib).</summary>
    private static readonly string Sealed = Settled.Replace("{\"game\"", """
        {"version": 2, "seen": {"commitment": "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c",
         "digest": "88655db83775dc9d81e8710a85d86a873fa3f727276c3e63a47db388aa744d02",
         "commitments": [{"seat": 0, "commitment": "a8faed6abbf35c12a4b26e40f6feb19d736d90045c83b9f9a31f638d323e6811"},
                         {"seat": 3, "commitment": "223e0a160af9da0a03e6dd2c4719c56f5d66a633cbe84e78aaa9f3735865522a"}]},
         "game"
        """);

    /// <summary>
    /// xUnit makes a new instance for each case, so the cases never share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("baucua-verify-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Attributes take only constants, so the short words stand for variants built in the test;
    /// other content is written as it is. In the "faces" case the seeds still give 3 2 3 while the
    /// file claims 3 2 4.
    /// </summary>
    [Theory]
    [InlineData(Settled, 0, "baucua round KAM7QC-12: verified, faces 3 2 3")]
    [InlineData("faces", 1, "NOT verified: the seeds give the faces 3 2 3, not 3 2 4")]
    [InlineData("sealed", 0, "baucua round KAM7QC-12: verified, faces 3 2 3")]
    [InlineData("sealed, swapped", 1, "NOT verified: the commitment shown before bets was 1da925b0")]
    [InlineData("{\"game\": \"baucua\"}", 2, "cannot be checked")]
    [InlineData("not json", 2, "cannot read the round")]
    [InlineData("null", 2, "it holds no round")]
    public void A_saved_round_is_verified_refused_or_reported_unreadable(string content, int exitCode, string says)
    {
        var path = Path.Combine(folder, "round.json");
        // Sealed holds the same commitment twice. The swap matches the one followed by the server
        // seed and leaves the one under "seen", which the message must quote. The match needs
        // plain \n line ends in this source.
        File.WriteAllText(path, content switch
        {
            "faces" => Settled.Replace("[3, 2, 3]", "[3, 2, 4]"),
            "sealed" => Sealed,
            // The commitment shown at the open other than the one seen before bets, as a server that swapped it would leave.
            "sealed, swapped" => Sealed.Replace("\"commitment\": \"1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c\",\n \"serverSeed\"", "\"commitment\": \"66687aadf862bd776c8fc18b8e9f8e20089714856ee233b3902a591d0d5f2925\",\n \"serverSeed\""),
            _ => content,
        });
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = RoundCheckCommand.Run([path], output, errors);

        Assert.Equal(exitCode, code);
        // Both writers are joined, so a case does not fix which of them gets the message.
        Assert.Contains(says, output.ToString() + errors.ToString());
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        // Normal output is discarded here, so the name has to appear among the errors.
        var errors = new StringWriter();

        Assert.Equal(2, RoundCheckCommand.Run([Path.Combine(folder, "none.json")], TextWriter.Null, errors));
        Assert.Contains("none.json", errors.ToString());
    }
}
