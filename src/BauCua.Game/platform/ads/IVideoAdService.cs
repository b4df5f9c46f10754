namespace BauCua.Game;

/// <summary>How a shown video ended; the numbers are the service's own.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>What a placement holds when asked; only a showable ad can be shown.</summary>
public interface IPlacementContent
{
}

public interface IShowableAd : IPlacementContent
{
    /// <summary>Shows the video; <paramref name="finished"/> is called on the frame thread when it ends.</summary>
    void Show(Action<ShowResult> finished);
}

/// <summary>The second ad service: placements that offer rewarded videos.</summary>
public interface IVideoAdService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    IPlacementContent? GetPlacementContent(string placementId);
}
