using BauCua.Engine;

namespace BauCua.Game;

/// <summary>Spins a loading panel's icon five degrees a frame.</summary>
public sealed class LoadingCtrl : Component
{
    public SceneObject? icon;

    public override void OnFrame() => icon?.Rotate(-5);
}
