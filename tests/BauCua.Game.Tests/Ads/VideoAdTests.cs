/*
 * Covers the rewarded video a table offers when no interstitial is loaded: the table asks at once,
 * then polls until the video is ready or the player leaves. StartWithVideos sets how soon a video
 * is ready and whether it fails, and VideoPollRecorder notes each time the game asks. The money
 * checks start from 300000 and expect 500000 more only for a video watched to its end.
 */
namespace BauCua.Game.Tests;

public class VideoAdTests
{
    // A frame time that adds up to a quarter second exactly, so poll gaps are not blurred by rounding.
    private const float Tick = 1f / 64;

    private static GameWorld StartWithVideos(float readySeconds, float failRate = 0) =>
        GameWorld.Start(saved: p => AdSteps.SaveBalance(p, 300000), settings: s =>
        {
            s.Ads.VideoReadySeconds = readySeconds;
            s.Ads.VideoSeconds = 1;
            s.Ads.VideoFailRate = failRate;
        });

    private static bool VideoShown(GameWorld world) => world.Overlay("video") is not null;

    [Theory]
    [InlineData(AdSteps.BauCuaButton)]
    [InlineData(AdSteps.XocDiaButton)]
    public void Without_an_interstitial_the_table_polls_each_quarter_second_and_shows_the_video_once_ready(string playButton)
    {
        var world = StartWithVideos(readySeconds: 2);
        // The recorder replaces the platform's video service, so it has to be in place before the
        // table starts asking.
        var polls = VideoPollRecorder.Install(world);
        world.ClearLog();

        world.EnterTable(playButton);
        Assert.False(VideoShown(world));
        Assert.True(world.Host.RunUntil(() => VideoShown(world), 400, Tick), "the video never showed");

        var seen = polls.Polls;
        // Two seconds at four polls a second is about eight; one either way is allowed for where
        // the polls fall against the ready time.
        Assert.InRange(seen.Count, 7, 9);
        Assert.All(seen.SkipLast(1), p => Assert.False(p.Ready));
        Assert.True(seen[^1].Ready);
        // A poll can only happen on a frame, so a gap may overrun the quarter second by up to one
        // Tick but never fall short of it.
        for (var i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].Time - seen[i - 1].Time, 0.25f - 1e-4f, 0.25f + Tick + 1e-4f);
        Assert.Equal(["ShowAdWhenReady   :False"], world.Log.Lines.Where(l => l.StartsWith("ShowAdWhenReady", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(AdSteps.BauCuaButton)]
    [InlineData(AdSteps.XocDiaButton)]
    public void Leaving_the_table_before_the_video_is_ready_ends_the_wait_without_an_ad(string playButton)
    {
        var world = StartWithVideos(readySeconds: 2);
        var polls = VideoPollRecorder.Install(world);
        world.ClearLog();
        world.EnterTable(playButton);
        world.Host.Frames(64, Tick);
        // Proves the wait was really running; otherwise the unchanged count below would show
        // nothing.
        Assert.True(polls.Polls.Count > 2);

        world.LeaveTable();
        var pollsWhenLeft = polls.Polls.Count;
        // Three more seconds carry the clock well past the two the video needs, so a wait that
        // outlived the table would have shown it.
        world.Host.Frames(64 * 3, Tick);

        // Asks the inner service directly, because a question through the recorder would itself be
        // noted as a poll.
        Assert.True(polls.Inner.IsReady(VideoAdsCtrl.rewardedVideo_placementId), "the video should be ready by now");
        Assert.Equal(pollsWhenLeft, polls.Polls.Count);
        Assert.False(VideoShown(world));
        Assert.Equal(1, world.LinesStartingWith("ShowAdWhenReady"));
        Assert.Equal(0, world.LinesStartingWith("updateMoney   :"));
        Assert.Equal(300000, MoneyCtrl.getUserMoney());
    }

    [Theory]
    [InlineData(AdSteps.BauCuaButton, ShowResult.Finished, 500000)]
    [InlineData(AdSteps.XocDiaButton, ShowResult.Finished, 500000)]
    [InlineData(AdSteps.BauCuaButton, ShowResult.Skipped, 0)]
    [InlineData(AdSteps.XocDiaButton, ShowResult.Skipped, 0)]
    [InlineData(AdSteps.BauCuaButton, ShowResult.Failed, 0)]
    public void A_video_ready_on_entry_shows_at_once_and_pays_only_when_watched_to_the_end(string playButton, ShowResult result, int gold)
    {
        // Finished and Skipped start alike and differ only in the tap on the skip button below;
        // Failed is forced by a fail rate of 1.
        var world = StartWithVideos(readySeconds: 0, failRate: result == ShowResult.Failed ? 1 : 0);
        // One frame before entering lets a video with no waiting time become ready, so the table's
        // first question is answered True.
        world.Frame();
        world.ClearLog();

        world.EnterTable(playButton);

        Assert.Equal(["ShowAdWhenReady   :True"], world.Log.Lines.Where(l => l.StartsWith("ShowAdWhenReady", StringComparison.Ordinal)));
        Assert.Equal(result != ShowResult.Failed, VideoShown(world));
        if (result == ShowResult.Skipped)
            world.Tap("video/panel/btn_skip");
        // For a failed video this holds at once, since nothing was ever shown.
        Assert.True(world.Host.RunUntil(() => !VideoShown(world), 120), "the video never ended");
        world.Frames(30);

        Assert.Equal(300000 + gold, MoneyCtrl.getUserMoney());
        Assert.Equal(300000 + gold, world.Prefs.GetInt("user_money"));
        Assert.Equal("$" + (300000 + gold), world.GoldText);
        // The prefix matches both lines a credit writes, so an empty list means no credit was even
        // tried.
        var credits = world.Log.Lines.Where(l => l.StartsWith("updateMoney", StringComparison.Ordinal)).ToList();
        if (gold > 0)
            Assert.Equal(["updateMoney   : " + AdSteps.Game(playButton), "updateMoney  topAmount   0  isReady False MoneyCtrl.top_money -1"], credits);
        else
            Assert.Empty(credits);
    }

    [Fact]
    public void A_watched_video_pays_once_after_many_visits_that_left_before_it_was_ready()
    {
        var world = StartWithVideos(readySeconds: 2);
        // Six visits each begin a wait and leave it early. A wait that survived could show a video
        // of its own or pay a second time, which the single log line below rules out.
        for (var visit = 0; visit < 3; visit++)
        {
            world.EnterTable(AdSteps.XocDiaButton);
            world.LeaveTable();
            world.EnterTable(AdSteps.BauCuaButton);
            world.LeaveTable();
        }
        Assert.False(VideoShown(world));
        world.ClearLog();

        world.EnterTable(AdSteps.XocDiaButton);
        Assert.True(world.Host.RunUntil(() => VideoShown(world), 300), "the video never showed");
        Assert.True(world.Host.RunUntil(() => !VideoShown(world), 120), "the video never ended");
        // Long enough for the next video to become ready, which a forgotten wait would show.
        world.Frames(60 * 4);

        Assert.False(VideoShown(world));
        Assert.Equal(800000, MoneyCtrl.getUserMoney());
        Assert.Equal("$800000", world.GoldText);
        Assert.Equal(1, world.LogCount("updateMoney   : 1"));
        Assert.Equal(1, world.LinesStartingWith("updateMoney   :"));
    }
}
