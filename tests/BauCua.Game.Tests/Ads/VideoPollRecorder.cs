using BauCua.Engine;

namespace BauCua.Game.Tests;

/// <summary>
/// Sits between the game and the video stand-in and notes when the game asks whether a video is
/// ready, so a test can see how often a waiting task polls and whether it still polls at all.
/// </summary>
internal sealed class VideoPollRecorder(IVideoAdService inner, FrameClock clock) : IVideoAdService
{
    private readonly List<(long Frame, float Time, bool Ready)> asks = [];

    public IVideoAdService Inner => inner;

    /// <summary>One entry per frame in which the game asked; several asks in a frame are one poll.</summary>
    public IReadOnlyList<(float Time, bool Ready)> Polls =>
        asks.GroupBy(a => a.Frame).Select(g => (g.First().Time, g.Last().Ready)).ToList();

    public static VideoPollRecorder Install(GameWorld world)
    {
        var recorder = new VideoPollRecorder(world.Fakes.Platform.VideoAds, world.Runtime.Clock);
        world.Fakes.Platform.VideoAds = recorder;
        return recorder;
    }

    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public bool IsReady(string placementId)
    {
        var ready = inner.IsReady(placementId);
        asks.Add((clock.FrameCount, clock.TimeSinceStart, ready));
        return ready;
    }

    public IPlacementContent? GetPlacementContent(string placementId) => inner.GetPlacementContent(placementId);
}
