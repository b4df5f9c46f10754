/*
 * Simulates a rewarded video's cycle of waiting, showing and answering. Initialize starts the wait
 * for one placement; once it is ready, GetPlacementContent hands out a Video whose Show calls
 * Play. Play uses up the readiness and either fails at once or opens a screen with a VideoPlayer,
 * and each outcome starts the next wait before the caller hears the result.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Our own second ad service: after initialisation the placement becomes ready after a delay;
/// its video plays over the whole window with a progress bar and a skip button and ends as
/// Finished, Skipped or Failed.
/// </summary>
public sealed class LocalVideoAds : IVideoAdService
{
    private const float BarWidth = 560;

    private readonly GameRuntime runtime;
    private readonly GameSettings.AdsSection settings;
    private readonly Random failures;
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds back all placements while a video is on screen, whatever the ready set contains.
    /// </summary>
    private bool playing;

    public LocalVideoAds(GameRuntime runtime, GameSettings.AdsSection settings, int? seed = null)
    {
        this.runtime = runtime;
        this.settings = settings;
        // A given seed repeats the same run of failures for the same rate.
        failures = seed is { } s ? new Random(s) : new Random();
    }

    public string? GameId { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        PrepareLater(VideoAdsCtrl.rewardedVideo_placementId);
    }

    public bool IsReady(string placementId) => !playing && ready.Contains(placementId);

    public IPlacementContent? GetPlacementContent(string placementId) =>
        IsReady(placementId) ? new Video(this, placementId) : null;

    private void PrepareLater(string placementId) =>
        ServiceClock.Of(runtime).After(settings.VideoReadySeconds, () => ready.Add(placementId));

    private void Play(string placementId, Action<ShowResult> finished)
    {
        ready.Remove(placementId);
        // NextDouble is at least 0 and below 1, so a rate of 0 never fails and a rate of 1 always
        // does. A failure opens no screen and answers inside the Show call.
        if (failures.NextDouble() < settings.VideoFailRate)
        {
            PrepareLater(placementId);
            finished(ShowResult.Failed);
            return;
        }
        playing = true;
        var screen = OverlayScreen.Open(runtime, "video", "Video quảng cáo", 760, 460);
        var panel = OverlayScreen.Panel(screen);
        Ui.Label(panel, "body", "Xem hết video để nhận 500.000 vàng", 0, 50, 700, 50, 28, Palette.Ink);
        var fill = OverlayScreen.Bar(panel, -20, BarWidth);
        var player = screen.AddComponent(new VideoPlayer { Seconds = settings.VideoSeconds, Fill = fill });
        OverlayScreen.Button(panel, runtime, "btn_skip", "Bỏ qua", 0, -140, 220, () => player.End(ShowResult.Skipped), "UI/button_red");
        player.Ended = result =>
        {
            playing = false;
            PrepareLater(placementId);
            finished(result);
        };
    }

    private sealed class Video(LocalVideoAds service, string placementId) : IShowableAd
    {
        public void Show(Action<ShowResult> finished) => service.Play(placementId, finished);
    }

    /// <summary>Plays the video's length on frame time and fills the bar.</summary>
    private sealed class VideoPlayer : Component
    {
        public float Seconds;
        public Image? Fill;
        public Action<ShowResult>? Ended;
        private float watched;
        private bool over;

        public override void OnFrame()
        {
            watched += Time.FrameTime;
            // With Seconds 5 and 2 watched the share is 0.4, filling 224 of 560 units; a length of
            // zero or less skips the division, shows a full bar and ends on the first frame.
            if (Fill is not null)
                OverlayScreen.SetProgress(Fill, Seconds <= 0 ? 1 : watched / Seconds, BarWidth);
            if (watched >= Seconds)
                End(ShowResult.Finished);
        }

        public void End(ShowResult result)
        {
            // Keeps the first result only, so a skip and the natural end cannot both reach the
            // caller.
            if (over)
                return;
            over = true;
            Object.Destroy();
            Ended?.Invoke(result);
        }
    }
}
