using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Scrolls a notice leftwards one unit a frame on average and starts it over once it has passed
/// x = −1400. It moves <see cref="step_frames"/> units every that many frames: the screen changes,
/// and is drawn, only on those frames.
/// </summary>
public sealed class NotifyCtrl : Component
{
    public Vector3 rootPosition;

    /// <summary>Frames between moves, at least 1.</summary>
    public int step_frames = 1;

    private int framesToStep;

    public override void OnStart()
    {
        rootPosition = Object.Position;
        Log.Info("  gameObject.transform.position.x   " + Object.Position.X);
    }

    public override void OnFrame()
    {
        if (++framesToStep < step_frames)
            return;
        framesToStep = 0;
        Object.MoveLeft(step_frames);
        if (Object.Position.X < -1400)
            Object.Position = rootPosition;
    }
}
