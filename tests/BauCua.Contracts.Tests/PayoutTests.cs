/*
 * Checks what settling a round pays in both games, from stakes listed by square and the result.
 * The total is what comes back to the player, winning stakes included; the net is that total less
 * the winning stakes. Losing stakes are not taken off the net.
 */
namespace BauCua.Contracts.Tests;

/// <summary>
/// With 10000, 20000 and 50000 on squares 0, 3 and 5 and dice 0, 0, 3, the total is 30000 + 40000 =
/// 70000 and the net 20000 + 20000 = 40000; the lost 50000 does not show.
/// </summary>
public class PayoutTests
{
    // Stakes by square: nai, bau, ga, ca, cua, tom. Faces by die.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 0, 1, 2 }, 0, 0)]
    [InlineData(new[] { 10000, 0, 0, 0, 0, 0 }, new[] { 0, 0, 3 }, 30000, 20000)]
    [InlineData(new[] { 10000, 0, 0, 20000, 0, 50000 }, new[] { 0, 0, 3 }, 70000, 40000)]
    [InlineData(new[] { 10000, 10000, 0, 0, 0, 0 }, new[] { 0, 2, 3 }, 20000, 10000)]
    [InlineData(new[] { 10000, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0 }, 40000, 30000)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 30000 }, new[] { 0, 1, 2 }, 0, 0)]
    [InlineData(new[] { 10000, 20000, 50000, 0, 0, 0 }, new[] { 0, 1, 2 }, 160000, 80000)]
    public void Bau_cua_pays_each_stake_once_per_matching_die_plus_the_stake_back(int[] stakes, int[] faces, int total, int net) =>
        Assert.Equal(new Payout(total, net), BauCuaPayout.Settle(stakes, faces));

    // Stakes by square: even, odd, all face 0, all face 1, one face 1, three face 1.
    [Theory]
    [InlineData(new[] { 10000, 0, 10000, 0, 0, 0 }, 0, 130000, 110000)]
    [InlineData(new[] { 10000, 20000, 30000, 40000, 50000, 60000 }, 2, 20000, 10000)]
    [InlineData(new[] { 0, 10000, 0, 0, 10000, 0 }, 1, 60000, 40000)]
    [InlineData(new[] { 0, 0, 0, 0, 10000, 0 }, 3, 0, 0)]
    [InlineData(new[] { 0, 10000, 0, 0, 0, 10000 }, 3, 60000, 40000)]
    [InlineData(new[] { 10000, 10000, 0, 10000, 0, 0 }, 4, 130000, 110000)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 4, 0, 0)]
    public void Xoc_dia_pays_by_the_number_of_coins_showing_face_one(int[] stakes, int n, int total, int net) =>
        Assert.Equal(new Payout(total, net), XocDiaPayout.Settle(stakes, n));
}
