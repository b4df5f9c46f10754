using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The "Nhạc" button beside the speaker: a tap switches the menu's music off or on again, and the button shows which.</summary>
public sealed class MusicButtonCtrl : Component
{
    public const string CAPTION = "Nhạc";

    public Sprite? musicOn;
    public Sprite? musicOff;

    public override void OnStart() => Show();

    public void musicClick()
    {
        AudioCtrl.toggleMusic(Runtime);
        Show();
    }

    private void Show()
    {
        if (Object.GetComponent<Image>() is { } image)
            image.Sprite = AudioCtrl.MusicOn ? musicOn : musicOff;
    }
}
