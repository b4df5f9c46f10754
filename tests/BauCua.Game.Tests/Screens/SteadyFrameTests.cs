namespace BauCua.Game.Tests;

public class SteadyFrameTests
{
    [Theory]
    [InlineData(MenuCtrl.SCENE, null)]
    [InlineData(MainCtrl.SCENE, null)]
    [InlineData(MainXocDiaCtrl.SCENE, null)]
    [InlineData(MainCtrl.SCENE, "leaderboard")]
    [InlineData(MenuCtrl.SCENE, "sign-in")]
    public void A_settled_screen_runs_and_draws_its_frames_without_allocating(string scene, string? opened)
    {
        // The scrolling notice, the spinning icons and the waiting bowl still run every frame; so do
        // an open leaderboard's list and the sign-in dialog's fields.
        var world = GameWorld.WithBalance(scene, 300000);
        if (opened == "leaderboard")
        {
            TopPanelCtrl.DelegateLeaderboard = [.. Enumerable.Range(0, 8).Select(p => new LeaderboardEntry(p, "player-" + p, "Người chơi " + p, 1000 - p, ""))];
            world.Tap("Canvas/btn_top");
        }
        else if (opened == "sign-in")
        {
            SignInDialog.Open(world.Runtime, (_, _) => { }, () => { });
            world.Host.Type("Lan");
        }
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
