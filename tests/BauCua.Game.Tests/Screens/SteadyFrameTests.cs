namespace BauCua.Game.Tests;

public class SteadyFrameTests
{
    [Theory]
    [InlineData(MenuCtrl.SCENE, null)]
    [InlineData(MainCtrl.SCENE, null)]
    [InlineData(MainXocDiaCtrl.SCENE, null)]
    [InlineData(MainCtrl.SCENE, "leaderboard")]
    [InlineData(MainCtrl.SCENE, "portraits")]
    [InlineData(MenuCtrl.SCENE, "sign-in")]
    public void A_settled_screen_runs_and_draws_its_frames_without_allocating(string scene, string? opened)
    {
        // The scrolling notice, the spinning icons and the waiting bowl still run every frame; so do
        // an open leaderboard's list and the sign-in dialog's fields.
        var world = GameWorld.Start(scene, p => p.SetInt("user_money", 300000), settings: s => s.Server.Url = "http://house.test");
        if (opened is "leaderboard" or "portraits")
        {
            // Portraits: some shown, the others waiting out of sight for the list to scroll to them.
            var portrait = opened == "portraits" ? "http://house.test/social/1/picture" : "";
            world.Fakes.Http.Script(portrait, Testing.FakePictureDecoder.Picture(73, 73));
            TopPanelCtrl.DelegateLeaderboard = [.. Enumerable.Range(0, 30).Select(p => new LeaderboardEntry(p, "player-" + p, "Người chơi " + p, 1000 - p, portrait))];
            world.Tap("Canvas/btn_top");
            for (var i = 0; i < 10; i++)
            {
                world.Fakes.Http.AnswerPending();
                world.Frames(2);
            }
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
