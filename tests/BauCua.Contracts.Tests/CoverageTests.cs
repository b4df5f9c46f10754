/*
 * Checks the most a banker can lose on the stakes laid, and that a balance of exactly that amount
 * covers them.
 */
namespace BauCua.Contracts.Tests;

public class CoverageTests
{
    // Totals by square. Bầu Cua: nai, bau, ga, ca, cua, tom. Xóc Đĩa: chẵn, lẻ, 4 trắng, 4 đỏ, 1 đỏ, 3 đỏ.
    [Theory]
    [InlineData("baucua", new[] { 0, 0, 0, 0, 0, 0 }, 0)]
    [InlineData("baucua", new[] { 10000, 0, 0, 0, 0, 0 }, 30000)]
    [InlineData("baucua", new[] { 10000, 10000, 10000, 10000, 10000, 10000 }, 0)]
    [InlineData("baucua", new[] { 10000, 20000, 0, 0, 0, 0 }, 50000)]
    [InlineData("xocdia", new[] { 0, 0, 0, 10000, 0, 0 }, 100000)]
    [InlineData("xocdia", new[] { 10000, 10000, 0, 0, 0, 0 }, 0)]
    [InlineData("xocdia", new[] { 0, 0, 10000, 10000, 0, 0 }, 90000)]
    [InlineData("xocdia", new[] { 10000, 0, 0, 0, 0, 10000 }, 20000)]
    public void The_worst_loss_is_that_of_the_costliest_outcome(string game, int[] totals, long worst)
    {
        // Losing stakes offset the winning ones: with 10000 on nai and 20000 on bau, three bau
        // cost 60000 less the 10000 lost on nai, so 50000.
        var table = TableGame.Named(game)!;

        Assert.Equal(worst, Coverage.WorstBankerLoss(table, totals));
        Assert.True(Coverage.Covers(table, worst, totals));
        // An empty balance covers the table only when no outcome costs the banker anything.
        Assert.Equal(worst == 0, Coverage.Covers(table, 0, totals));
    }
}
