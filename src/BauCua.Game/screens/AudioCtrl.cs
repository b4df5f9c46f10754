using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The click, win and lose sounds, found again in each scene that has them.</summary>
public sealed class AudioCtrl : Component
{
    public static Ref<AudioSource> CLICK_SOURCE;
    public static Ref<AudioSource> WIN_SOURCE;
    public static Ref<AudioSource> LOSE_SOURCE;

    static AudioCtrl() => ResetProcessState();

    internal static void ResetProcessState()
    {
        CLICK_SOURCE = Ref<AudioSource>.Empty;
        WIN_SOURCE = Ref<AudioSource>.Empty;
        LOSE_SOURCE = Ref<AudioSource>.Empty;
    }

    public override void OnStart()
    {
        CLICK_SOURCE = Keep(CLICK_SOURCE, "audio_click");
        WIN_SOURCE = Keep(WIN_SOURCE, "audio_win");
        LOSE_SOURCE = Keep(LOSE_SOURCE, "audio_lose");
    }

    private Ref<AudioSource> Keep(Ref<AudioSource> current, string objectName) =>
        current.IsEmpty ? Scene.Find(objectName)?.GetComponent<AudioSource>() : current;

    // A scene without the sound simply stays silent.
    public static void playClick() => CLICK_SOURCE.Value?.Play();

    public static void playWin() => WIN_SOURCE.Value?.Play();

    public static void playLose() => LOSE_SOURCE.Value?.Play();
}
