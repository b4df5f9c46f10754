using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Runs the stand-in services' delays on the frame loop, so their answers arrive on the frame
/// thread like the real services' callbacks must.
/// </summary>
internal sealed class ServiceClock : Component
{
    private readonly List<(float Due, Action Action)> pending = [];

    public void After(float seconds, Action action) => pending.Add((Time.TimeSinceStart + seconds, action));

    public override void OnFrame()
    {
        if (pending.Count == 0)
            return;
        var now = Time.TimeSinceStart;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now)
                continue;
            var action = pending[i].Action;
            pending.RemoveAt(i--);
            action();
        }
    }

    /// <summary>The clock of a runtime's overlay, made on first use; it outlives every scene.</summary>
    public static ServiceClock Of(GameRuntime runtime)
    {
        var holder = runtime.Overlay.Root.FindChild("service-clock") ?? new SceneObject("service-clock", runtime.Overlay.Root);
        return holder.GetComponent<ServiceClock>() ?? holder.AddComponent<ServiceClock>();
    }
}
