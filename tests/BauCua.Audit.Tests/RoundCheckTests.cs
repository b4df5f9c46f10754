/*
 * Runs the round check command on saved JSON files and checks its exit code and what it prints.
 * Code 0 means the faces follow from the seeds, 1 that they do not, and 2 that the round could not
 * be read or checked. Output goes to string writers, so no console is involved.
 */
namespace BauCua.Audit.Tests;

public sealed class RoundCheckTests : IDisposable
{
    private const string Settled = """
        {"game": "baucua", "roundId": "KAM7QC-12",
         "commitment": "1da925b0222482a416ecce3d789ad127d93bc261723aaa550a9de4aaf9bd413c",
         "serverSeed": "28554ffdaccebd7ecb9f313a72e272e27fe3f2c7b1d15b1c6a7df5a361769dd8",
         "clientSeeds": [{"seat": 0, "seed": "00112233445566778899aabbccddeeff"}, {"seat": 3, "seed": "0123456789abcdef0123456789abcdef"}],
         "faces": [3, 2, 3]}
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder to itself, which
    /// Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("baucua-verify-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(Settled, 0, "baucua round KAM7QC-12: verified, faces 3 2 3")]
    [InlineData("faces", 1, "NOT verified: the seeds give the faces 3 2 3, not 3 2 4")]
    [InlineData("{\"game\": \"baucua\"}", 2, "cannot be checked")]
    [InlineData("not json", 2, "cannot read the round")]
    [InlineData("null", 2, "it holds no round")]
    public void A_saved_round_is_verified_refused_or_reported_unreadable(string content, int exitCode, string says)
    {
        var path = Path.Combine(folder, "round.json");
        // The row "faces" stands for the settled round with its last face altered. The replacement
        // needs the exact spacing of the JSON above; otherwise the round would stay valid and the
        // row would fail.
        File.WriteAllText(path, content == "faces" ? Settled.Replace("[3, 2, 3]", "[3, 2, 4]") : content);
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = RoundCheckCommand.Run([path], output, errors);

        Assert.Equal(exitCode, code);
        // Both streams are joined, so a row does not say which one carries the message.
        Assert.Contains(says, output.ToString() + errors.ToString());
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        var errors = new StringWriter();

        Assert.Equal(2, RoundCheckCommand.Run([Path.Combine(folder, "none.json")], TextWriter.Null, errors));
        Assert.Contains("none.json", errors.ToString());
    }
}
