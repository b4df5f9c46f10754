using BauCua.Engine;

namespace BauCua.Game;

/// <summary>The click, win and lose sounds, found again in each scene that has them, and whether the player muted them.</summary>
public sealed class AudioCtrl : Component
{
    /// <summary>The preference that keeps the player's mute between runs: 1 muted, 0 or absent sounding.</summary>
    public const string MUTED_KEY = "sound_muted";

    public static Ref<AudioSource> CLICK_SOURCE;
    public static Ref<AudioSource> WIN_SOURCE;
    public static Ref<AudioSource> LOSE_SOURCE;

    static AudioCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        CLICK_SOURCE = Ref<AudioSource>.Empty;
        WIN_SOURCE = Ref<AudioSource>.Empty;
        LOSE_SOURCE = Ref<AudioSource>.Empty;
    }

    public override void OnStart()
    {
        Runtime.Audio.Muted = Platform.Current.Prefs.GetInt(MUTED_KEY) == 1;
        CLICK_SOURCE = Keep(CLICK_SOURCE, "audio_click");
        WIN_SOURCE = Keep(WIN_SOURCE, "audio_win");
        LOSE_SOURCE = Keep(LOSE_SOURCE, "audio_lose");
    }

    private Ref<AudioSource> Keep(Ref<AudioSource> current, string objectName) =>
        current.IsEmpty ? Scene.Find(objectName)?.GetComponent<AudioSource>() : current;

    /// <summary>Mutes the sounds, or lets them sound again, and remembers the choice.</summary>
    public static void toggleMute(GameRuntime runtime)
    {
        runtime.Audio.Muted = !runtime.Audio.Muted;
        Platform.Current.Prefs.SetInt(MUTED_KEY, runtime.Audio.Muted ? 1 : 0);
        runtime.Log.Info("sound muted " + runtime.Audio.Muted);
    }

    // A scene without the sound simply stays silent.
    public static void playClick() => CLICK_SOURCE.Value?.Play();

    public static void playWin() => WIN_SOURCE.Value?.Play();

    public static void playLose() => LOSE_SOURCE.Value?.Play();
}
