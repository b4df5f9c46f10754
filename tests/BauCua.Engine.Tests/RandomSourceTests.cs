/*
 * Tests the random numbers behind the game at two levels: the raw Xoshiro256StarStar generator
 * against known outputs and for evenness, and the RandomSource wrapper for repeatability, preset
 * draws and range rules. Apart from the unseeded comparison, the tests use fixed seeds or states,
 * so a failure can be reproduced.
 */
namespace BauCua.Engine.Tests;

public class RandomSourceTests
{
    [Fact]
    public void The_generator_gives_the_published_xoshiro256_star_star_outputs()
    {
        // The first output can be checked by hand: the second state word, 2, times 5 is 10,
        // rotated left by 7 is 1280, times 9 is 11520, or 0x2d00. The state step then XORs that
        // word with 3 ^ 1 = 2, leaving 0, hence the second output.
        var fromState = new Xoshiro256StarStar(1, 2, 3, 4);
        Assert.Equal([0x2d00UL, 0UL, 0x5a007080UL, 0x10e0000000009d80UL], Enumerable.Range(0, 4).Select(_ => fromState.NextUInt64()));

        // Seed 0 spread by SplitMix64, whose first word is the well-known 0xe220a8397b1dcdaf.
        var fromSeed = new Xoshiro256StarStar(0);
        Assert.Equal([0x99ec5f36cb75f2b4UL, 0xbf6e1f784956452aUL], Enumerable.Range(0, 2).Select(_ => fromSeed.NextUInt64()));
    }

    [Theory]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(6u)]
    [InlineData(30u)]
    public void Draws_below_a_bound_stay_below_it_and_fall_evenly(uint bound)
    {
        var generator = new Xoshiro256StarStar(42);
        // One slot per allowed value also guards the upper limit: a draw equal to the bound would
        // index past the end and throw.
        var counts = new int[bound];
        const int perValue = 20000;
        for (var i = 0; i < perValue * bound; i++)
            counts[generator.NextBelow(bound)]++;

        // Five standard deviations of a binomial count: a fair generator never strays so far.
        var spread = 5 * Math.Sqrt(perValue * (1 - 1.0 / bound));
        // For a bound of 2 the spread is 5 * sqrt(10000) = 500, so each count must lie between
        // 19500 and 20500.
        Assert.All(counts, c => Assert.InRange(c, perValue - spread, perValue + spread));
    }

    [Fact]
    public void A_seeded_source_repeats_exactly_and_unseeded_ones_differ()
    {
        static int[] Draws(RandomSource source) => Enumerable.Range(0, 64).Select(_ => source.Range(0, 1000)).ToArray();

        Assert.Equal(Draws(new RandomSource(7)), Draws(new RandomSource(7)));
        Assert.NotEqual(Draws(new RandomSource(7)), Draws(new RandomSource(8)));
        Assert.NotEqual(Draws(new RandomSource()), Draws(new RandomSource()));
    }

    [Fact]
    public void Preset_draws_come_first_an_empty_range_gives_its_start_and_a_backward_one_is_refused()
    {
        var source = new RandomSource(1);
        source.Preset(4, 0);

        Assert.Equal(4, source.Range(0, 6));
        // Presets are used up in order, one per draw. The upper end of a range is exclusive, so 0
        // fits here, while the preset 6 further down is refused for a range of 0 to 6.
        Assert.Equal(0, source.Range(0, 2));
        Assert.Equal(5, source.Range(5, 5));
        // The width of this range, 2^32 - 1, doesn't fit in an int, so it catches overflow in the
        // width calculation.
        Assert.InRange(source.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Range(3, 2));
        source.Preset(6);
        Assert.Throws<InvalidOperationException>(() => source.Range(0, 6));
    }

    [Fact]
    public void The_all_zero_state_is_refused()
    {
        // The generator's step uses only XOR, shifts and rotations, so a state of four zeros would
        // stay zero and give 0 forever.
        Assert.Throws<ArgumentException>(() => new Xoshiro256StarStar(0, 0, 0, 0));
    }
}
