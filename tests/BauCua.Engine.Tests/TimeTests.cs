/*
 * Checks how the runtime turns uneven frame times into fixed steps, by counting OnFixedStep calls
 * on a StepCounter placed in a one-object scene, and that a seeded RandomSource repeats its draws.
 */
namespace BauCua.Engine.Tests;

public class TimeTests
{
    /// <summary>
    /// With a step of 0.02 s, one frame of 0.05 pays two steps and carries 0.01 over, so a second
    /// such frame pays three, five in all. The capped stall pays 0.25 / 0.02, rounded down to 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 0.05f }, 2)]
    [InlineData(new[] { 0.05f, 0.05f }, 5)]
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60 }, 2)]
    [InlineData(new[] { 0.019f }, 0)]
    [InlineData(new[] { 10f }, 12)] // a stall is capped at 0.25 s
    public void Fixed_steps_are_paid_out_of_the_accumulated_frame_time(float[] frameTimes, int expectedSteps)
    {
        var counter = new StepCounter();
        var world = TestWorld.With(("a", s => s.Add("c").AddComponent(counter)));

        foreach (var t in frameTimes)
            world.Host.Frame(t);

        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_make_fifty_steps_of_a_fiftieth()
    {
        var counter = new StepCounter();
        var world = TestWorld.With(("a", s => s.Add("c").AddComponent(counter)));

        world.Host.Frames(60, 1f / 60);

        Assert.Equal(50, counter.Steps);
        Assert.Equal(1f, world.Runtime.Clock.TimeSinceStart, 3);
    }

    [Fact]
    public void The_step_length_is_a_setting()
    {
        var counter = new StepCounter();
        var world = TestWorld.With(new RuntimeOptions { FixedStep = 0.1f }, ("a", s => s.Add("c").AddComponent(counter)));

        // Ten frames of 0.05 s make 0.5 s, which is five steps of 0.1 s.
        world.Host.Frames(10, 0.05f);

        Assert.Equal(5, counter.Steps);
    }

    [Fact]
    public void A_seeded_random_source_repeats_and_stays_in_its_half_open_range()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var draws = Enumerable.Range(0, 200).Select(_ => a.Range(0, 6)).ToArray();

        Assert.Equal(draws, Enumerable.Range(0, 200).Select(_ => b.Range(0, 6)));
        Assert.All(draws, d => Assert.InRange(d, 0, 5));
        // With 200 draws, all six values are expected to turn up, so the range is shown to be
        // filled as well as kept.
        Assert.Equal(6, draws.Distinct().Count());
    }

    private sealed class StepCounter : Component
    {
        public int Steps;

        public override void OnFixedStep() => Steps++;
    }
}
