using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Runs the stand-in services' delays on the frame loop, so their answers arrive on the frame
/// thread like the real services' callbacks must.
/// </summary>
internal sealed class ServiceClock : Component
{
    public void After(float seconds, Action action) => RunTask(Delayed(seconds, action));

    private static IEnumerator<Wait> Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>The clock of a runtime's overlay, made on first use; it outlives every scene.</summary>
    public static ServiceClock Of(GameRuntime runtime)
    {
        var holder = runtime.Overlay.Root.FindChild("service-clock") ?? new SceneObject("service-clock", runtime.Overlay.Root);
        return holder.GetComponent<ServiceClock>() ?? holder.AddComponent<ServiceClock>();
    }
}
