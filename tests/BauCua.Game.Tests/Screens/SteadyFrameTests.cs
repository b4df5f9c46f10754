namespace BauCua.Game.Tests;

public class SteadyFrameTests
{
    [Theory]
    [InlineData(MenuCtrl.SCENE)]
    [InlineData(MainCtrl.SCENE)]
    [InlineData(MainXocDiaCtrl.SCENE)]
    public void A_settled_screen_runs_and_draws_its_frames_without_allocating(string scene)
    {
        // The scrolling notice, the spinning icons and the waiting bowl still run every frame.
        var world = GameWorld.WithBalance(scene, 300000);
        for (var i = 0; i < 120; i++)
        {
            world.Frame();
            world.Host.Draw();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            world.Frame();
            world.Host.Draw();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
