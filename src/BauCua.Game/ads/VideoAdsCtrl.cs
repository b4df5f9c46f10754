/*
 * Once started, the component publishes itself in Instance, where GoogleAdsCtrl.ShowAd finds it
 * and runs ShowAdWhenReady as a task on the asking component; gold is paid later, through the
 * AdFinished callback.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The second ad service, whose rewarded videos the game actually shows.</summary>
public sealed class VideoAdsCtrl : Component
{
    public const string rewardedVideo_placementId = "rewardedVideo";

    public static Ref<VideoAdsCtrl> Instance;

    public bool testMode;

    static VideoAdsCtrl() => ProcessState.Register(ResetProcessState);

    /// <summary>
    /// Also run by the static constructor, so ShowAd finds no instance and does nothing until
    /// OnStart sets one.
    /// </summary>
    internal static void ResetProcessState() => Instance = Ref<VideoAdsCtrl>.Empty;

    public static string gameId => Platform.Current.Settings.Ads.VideoGameId;

    public override void OnStart()
    {
        Instance = this;
        Platform.Current.VideoAds.Initialize(gameId, testMode);
    }

    /// <summary>Waits, polling every quarter second, until a video is ready, then shows it.</summary>
    public IEnumerator<Wait> ShowAdWhenReady()
    {
        var service = Platform.Current.VideoAds;
        Platform.Current.Log.Info("ShowAdWhenReady   :" + (service.IsReady(rewardedVideo_placementId) ? "True" : "False"));
        // Readiness is tested before the first wait, so a video that is already loaded shows
        // without delay.
        while (!service.IsReady(rewardedVideo_placementId))
            yield return Wait.Seconds(0.25f);
        // Null or content of another type ends the task with nothing shown or paid.
        if (service.GetPlacementContent(rewardedVideo_placementId) is IShowableAd ad)
            ad.Show(AdFinished);
    }

    public void AdFinished(ShowResult result)
    {
        // Any result but Finished pays nothing.
        if (result == ShowResult.Finished)
            updateMoney(MoneyCtrl.AD_MONEY2, 0);
    }

    public static void updateMoney(int money, int top) => RewardRouting.CreditAndLog(money, top);
}
