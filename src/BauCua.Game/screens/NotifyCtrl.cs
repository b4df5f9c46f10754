using System.Numerics;
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Scrolls a notice leftwards one unit a frame and starts it over once it has passed x = −1400.</summary>
public sealed class NotifyCtrl : Component
{
    public Vector3 rootPosition;

    public override void OnStart()
    {
        rootPosition = Object.Position;
        Log.Info("  gameObject.transform.position.x   " + Object.Position.X);
    }

    public override void OnFrame()
    {
        Object.MoveLeft(1);
        if (Object.Position.X < -1400)
            Object.Position = rootPosition;
    }
}
