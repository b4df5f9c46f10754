using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Makes a notice rise a fixed distance each frame and remove itself when its time is up.</summary>
public sealed class FloatNotifyCtrl : Component
{
    public float life_time = 1f;
    public float speed = 0.05f;

    public override void OnFrame()
    {
        Object.MoveUp(speed);
        life_time -= Time.FrameTime;
        if (life_time < 0)
            Object.Destroy();
    }
}
