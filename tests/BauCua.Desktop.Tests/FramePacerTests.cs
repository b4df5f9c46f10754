/*
 * Checks that with a steady clock the pacer reports the exact frame period, the first frame
 * included, so that animations take a predictable number of frames.
 */
namespace BauCua.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(7)]
    public void A_steady_frame_lasts_exactly_one_period_not_a_tick_less(int framesPerSecond)
    {
        var pacer = new FramePacer(framesPerSecond, steadyClock: true);

        var frames = Enumerable.Range(0, 3).Select(_ => pacer.BeginFrame()).ToList();

        // Compared without tolerance, so a period rounded down to whole clock ticks would fail.
        Assert.All(frames, seconds => Assert.Equal(1f / framesPerSecond, seconds));
    }

    [Fact]
    public void At_sixty_steady_frames_a_second_the_lucky_draw_card_turns_in_its_sixth_frame()
    {
        var pacer = new FramePacer(60, steadyClock: true);
        var x = 1f;
        var frames = 0;

        // The card narrows by ten widths a second.
        while (x > 0)
        {
            // Each frame takes off 10/60, about 0.1667, so six bring the width from 1 to zero. A
            // slightly short period would leave a sliver and need a seventh frame.
            x -= 10 * pacer.BeginFrame();
            frames++;
        }

        Assert.Equal(6, frames);
    }
}
