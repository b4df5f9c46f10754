using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The small list of keys that F1 shows and hides, above every screen.</summary>
public sealed class KeyHelpCtrl : Component
{
    public SceneObject? panel;

    public override void OnStart() => Runtime.Keys.BindAction(Key.F1, Toggle, this);

    private void Toggle()
    {
        if (panel is null)
            return;
        if (panel.ShownSelf)
            panel.Hide();
        else
            panel.Show();
    }
}
