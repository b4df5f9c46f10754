using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The first ad network: a banner, interstitials that pay on entering a table, and a rewarded video.
/// It lives on the game's persistent services object, so it starts once per process: one banner,
/// one subscription to the rewarded video, however often the menu is visited.
/// </summary>
public sealed class GoogleAdsCtrl : Component
{
    public static IInterstitialAd? interstitial;
    public static IBannerAd? bannerView;
    public static IRewardedVideoAd? rewardBasedVideo;

    static GoogleAdsCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        interstitial = null;
        bannerView = null;
        rewardBasedVideo = null;
    }

    private static IAdNetwork Network => Platform.Current.AdNetwork;

    private static GameSettings.AdsSection Ids => Platform.Current.Settings.Ads;

    public override void OnStart()
    {
        Network.Initialize(Ids.AppId);
        rewardBasedVideo = Network.RewardedVideo;
        // Unsubscribing first keeps a second start-up from paying each reward twice.
        rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        RequestRewardBasedVideo();
        RequestBanner();
        RequestInterstitial();
    }

    public static void RequestRewardBasedVideo() => rewardBasedVideo?.Load(getAdRequest(), Ids.RewardedVideoUnitId);

    public static void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = Network.CreateBanner(Ids.BannerUnitId, BannerPosition.Bottom);
        bannerView.Load(getAdRequest());
    }

    public static void RequestInterstitial()
    {
        interstitial = Network.CreateInterstitial(Ids.InterstitialUnitId);
        interstitial.Load(getAdRequest());
    }

    public static AdRequest getAdRequest() => new();

    /// <summary>The usual ad: an interstitial that pays at once, else a rewarded video when one is ready.</summary>
    public static void ShowAdsPopup(Component script)
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            updateMoney(MoneyCtrl.AD_MONEY, 0);
            interstitial.Load(getAdRequest());
            return;
        }
        ShowAd(script);
    }

    /// <summary>Straight to the second service's rewarded video, waited for on <paramref name="script"/>.</summary>
    public static void ShowAd(Component script)
    {
        if (VideoAdsCtrl.Instance.Value is { } videos && !script.IsDestroyed && script.Object.Scene is not null)
            script.RunTask(videos.ShowAdWhenReady());
    }

    /// <summary>An interstitial with no reward; true when one was shown.</summary>
    public static bool ShowInterstitial()
    {
        if (interstitial is null || !interstitial.IsLoaded())
            return false;
        interstitial.Show();
        return true;
    }

    public static void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        updateMoney(MoneyCtrl.AD_MONEY2, 0);
        RequestRewardBasedVideo();
    }

    public static void updateMoney(int money, int top) => RewardRouting.CreditAndLog(money, top);
}
