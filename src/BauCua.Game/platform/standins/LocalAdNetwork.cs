using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Our own first ad network for the desktop: a banner strip at the bottom of the window,
/// interstitials that finish loading after a delay (some loads fail, by the fill rate), shown
/// over the whole window with a close button, and a rewarded-video object with its reward event.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly GameRuntime runtime;
    private readonly GameSettings.AdsSection settings;
    private readonly Random fill;
    private readonly LocalRewardedVideo rewardedVideo;

    /// <param name="seed">Seeds the fill rate's draws apart from the game's dice, so ads never change a draw.</param>
    public LocalAdNetwork(GameRuntime runtime, GameSettings.AdsSection settings, int? seed = null)
    {
        this.runtime = runtime;
        this.settings = settings;
        fill = seed is { } s ? new Random(s) : new Random();
        rewardedVideo = new LocalRewardedVideo(this);
    }

    public string? AppId { get; private set; }

    public IRewardedVideoAd RewardedVideo => rewardedVideo;

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string adUnitId, BannerPosition position) => new LocalBanner(runtime, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this);

    /// <summary>Finishes a load after the configured delay; false is a load that found no ad.</summary>
    private void LoadLater(Action<bool> done) =>
        ServiceClock.Of(runtime).After(settings.InterstitialLoadSeconds, () => done(fill.NextDouble() < settings.InterstitialFillRate));

    private sealed class LocalBanner(GameRuntime runtime, BannerPosition position) : IBannerAd
    {
        private SceneObject? strip;

        public void Load(AdRequest request)
        {
            if (strip is not null)
                return;
            var y = position == BannerPosition.Bottom ? -338 : 338;
            strip = Ui.Picture(runtime.Overlay.Root, "banner", 0, y, 468, 44, null, new Color32(250, 250, 250, 235));
            Ui.Label(strip, "text", "Quảng cáo · Bầu Cua Xóc Đĩa – chơi vui mỗi ngày", 0, 0, 450, 40, 20, Palette.PorcelainBlue);
        }

        public void Destroy()
        {
            strip?.Destroy();
            strip = null;
        }
    }

    private sealed class LocalInterstitial(LocalAdNetwork network) : IInterstitialAd
    {
        private bool loading;
        private bool loaded;

        public void Load(AdRequest request)
        {
            if (loading || loaded)
                return;
            loading = true;
            network.LoadLater(ok =>
            {
                loading = false;
                loaded = ok;
            });
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded)
                return;
            loaded = false;
            var runtime = network.runtime;
            var screen = OverlayScreen.Open(runtime, "interstitial", "QUẢNG CÁO", 760, 460);
            var panel = OverlayScreen.Panel(screen);
            Ui.Label(panel, "headline", "Tết này chơi gì? Bầu Cua – Xóc Đĩa!", 0, 60, 700, 60, 34, Palette.Red);
            Ui.Label(panel, "body", "Lắc bát, đặt chip, rước lộc vàng về nhà.", 0, 0, 700, 50, 26, Palette.Ink);
            OverlayScreen.Button(panel, runtime, "btn_close", "Đóng", 0, -150, 220, screen.Destroy);
        }
    }

    private sealed class LocalRewardedVideo(LocalAdNetwork network) : IRewardedVideoAd
    {
        public event Action<object?, AdReward>? Rewarded;

        public bool IsLoaded { get; private set; }

        public void Load(AdRequest request, string adUnitId) => network.LoadLater(ok => IsLoaded = ok);

        /// <summary>What the network does when a player has watched its video to the end.</summary>
        internal void Reward()
        {
            IsLoaded = false;
            Rewarded?.Invoke(this, new AdReward("coins", 1));
        }
    }

    /// <summary>Raises the rewarded video's reward event, as a watched video would.</summary>
    public void RewardVideo() => rewardedVideo.Reward();
}
