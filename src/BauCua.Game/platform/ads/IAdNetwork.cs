namespace BauCua.Game;

/// <summary>A request for an ad; the game asks with no options.</summary>
public sealed record AdRequest;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>The first ad network: banners, interstitials and one rewarded-video object.</summary>
public interface IAdNetwork
{
    void Initialize(string appId);

    /// <summary>The network's single rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    IBannerAd CreateBanner(string adUnitId, BannerPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}

public interface IBannerAd
{
    void Load(AdRequest request);

    /// <summary>Takes the banner off the screen for good.</summary>
    void Destroy();
}

public interface IInterstitialAd
{
    void Load(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the loaded ad over the whole window; the player closes it.</summary>
    void Show();
}

/// <summary>What the network reports with a reward; the game ignores both fields.</summary>
public sealed record AdReward(string Type, double Amount);

public interface IRewardedVideoAd
{
    /// <summary>Raised on the frame thread when the player has earned the reward.</summary>
    event Action<object?, AdReward>? Rewarded;

    void Load(AdRequest request, string adUnitId);
}
