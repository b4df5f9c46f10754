/*
 * Checks that a typed table code is tidied to its one stored form or refused as null, and that new
 * codes already have that form.
 */
namespace BauCua.Contracts.Tests;

public class TableCodeTests
{
    [Theory]
    [InlineData("K7M2QX", null)] // 2 is left out, as Z
    [InlineData("KAMXQC", "KAMXQC")]
    [InlineData(" kam-xqc ", "KAMXQC")]
    [InlineData("KAMXQ", null)]
    [InlineData("KAMXQCA", null)]
    [InlineData("KAM0QC", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_typed_code_is_read_in_capitals_or_refused(string? typed, string? code) =>
        Assert.Equal(code, TableCode.Normalise(typed));

    [Fact]
    public void New_codes_use_only_letters_that_cannot_be_mistaken()
    {
        foreach (var c in "01258BILOSZ")
            Assert.DoesNotContain(c, TableCode.Alphabet);
        for (var i = 0; i < 100; i++)
        {
            var code = TableCode.New();
            Assert.Equal(code, TableCode.Normalise(code));
        }
    }
}
