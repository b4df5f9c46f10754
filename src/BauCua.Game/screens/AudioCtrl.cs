using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The scene's sounds, found again in each scene that has them, whether the player muted them, and
/// the music: the menu's loop when the player lets it play, silence at a table.
/// </summary>
public sealed class AudioCtrl : Component
{
    /// <summary>The preference that keeps the player's mute between runs: 1 muted, 0 or absent sounding.</summary>
    public const string MUTED_KEY = "sound_muted";

    /// <summary>The preference that keeps the music switched off: 1 off, 0 or absent playing.</summary>
    public const string MUSIC_OFF_KEY = "music_off";

    public static Ref<AudioSource> CLICK_SOURCE;
    public static Ref<AudioSource> WIN_SOURCE;
    public static Ref<AudioSource> LOSE_SOURCE;

    private static readonly Ref<AudioSource>[] TableSources = new Ref<AudioSource>[Enum.GetValues<TableSound>().Length];
    private static readonly string[] TableSourceNames = [.. Enum.GetValues<TableSound>().Select(SoundObjects.Of)];
    private static Ref<AudioSource> REACTION_SOURCE;
    private static Ref<AudioCtrl> current;

    /// <summary>This scene's music (the menu's loop), or null where it is quiet.</summary>
    public AudioClip? music;

    static AudioCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState()
    {
        CLICK_SOURCE = Ref<AudioSource>.Empty;
        WIN_SOURCE = Ref<AudioSource>.Empty;
        LOSE_SOURCE = Ref<AudioSource>.Empty;
        Array.Fill(TableSources, Ref<AudioSource>.Empty);
        REACTION_SOURCE = Ref<AudioSource>.Empty;
        current = Ref<AudioCtrl>.Empty;
    }

    public override void OnStart()
    {
        Runtime.Audio.Muted = Platform.Current.Prefs.GetInt(MUTED_KEY) == 1;
        CLICK_SOURCE = Keep(CLICK_SOURCE, "audio_click");
        WIN_SOURCE = Keep(WIN_SOURCE, "audio_win");
        LOSE_SOURCE = Keep(LOSE_SOURCE, "audio_lose");
        for (var i = 0; i < TableSources.Length; i++)
            TableSources[i] = Keep(TableSources[i], TableSourceNames[i]);
        REACTION_SOURCE = Keep(REACTION_SOURCE, SoundObjects.Reaction);
        current = this;
        ShowMusic(Runtime);
    }

    public static bool MusicOn => Platform.Current.Prefs.GetInt(MUSIC_OFF_KEY) != 1;

    /// <summary>Switches the music off, or on again, and remembers the choice.</summary>
    public static void toggleMusic(GameRuntime runtime)
    {
        Platform.Current.Prefs.SetInt(MUSIC_OFF_KEY, MusicOn ? 1 : 0);
        runtime.Log.Info("music on " + MusicOn);
        ShowMusic(runtime);
    }

    // The table's own sounds are what a player listens for there, the rattle above all, so the
    // music stops at a table rather than playing under them; it starts again in the menu.
    private static void ShowMusic(GameRuntime runtime)
    {
        runtime.Audio.Music = MusicOn ? current.Value?.music : null;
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

    public static void play(TableSound sound) => TableSources[(int)sound].Value?.Play();

    /// <summary>Coins for a win: the more it returned, the longer they pour.</summary>
    public static void playCoins(long returned)
    {
        if (TableSources[(int)TableSound.Coins].Value is { Takes.Length: > 0 } coins)
            coins.PlayTake(Math.Min(SoundBook.PourFor(returned), coins.Takes.Length - 1));
    }

    public static void playReaction(ReactionSound reaction)
    {
        if (REACTION_SOURCE.Value is { } source && (int)reaction < source.Takes.Length)
            source.PlayTake((int)reaction);
    }
}
