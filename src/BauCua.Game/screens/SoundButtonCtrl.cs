using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The speaker button of the menu and the tables: a tap, or the M key, mutes the game or lets it
/// sound again, and the button shows which of the two the player has now.
/// </summary>
public sealed class SoundButtonCtrl : Component
{
    public Sprite? soundOn;
    public Sprite? soundOff;

    public override void OnStart()
    {
        Runtime.Keys.BindAction(Key.M, muteClick, this);
        Show();
    }

    public void muteClick()
    {
        AudioCtrl.toggleMute(Runtime);
        Show();
    }

    private void Show()
    {
        if (Object.GetComponent<Image>() is { } image)
            image.Sprite = Runtime.Audio.Muted ? soundOff : soundOn;
    }
}
