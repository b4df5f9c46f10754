using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// What the seats of the player's table have just said: the latest reaction or phrase of each seat,
/// shown for <see cref="BubbleSeconds"/>, and the seats the player has muted, whose words are not
/// shown at all. Words for another table, an unknown seat or out of the list are dropped.
/// Everything here runs on the frame thread.
/// </summary>
public sealed class SeatVoices
{
    public const float BubbleSeconds = 4f;

    private readonly IRoomService rooms;
    private readonly Func<float> now;
    private readonly IDebugLog log;
    private readonly Func<string?> table;
    private readonly Action changed;
    private readonly string?[] said = new string?[RoomHub.MaxPlayers + 1];
    private readonly float[] until = new float[RoomHub.MaxPlayers + 1];
    private readonly bool[] muted = new bool[RoomHub.MaxPlayers + 1];

    /// <param name="table">The code of the table the player sits at, or null.</param>
    /// <param name="changed">Tells the table's screen to draw again.</param>
    public SeatVoices(IRoomService rooms, Func<float> now, IDebugLog log, Func<string?> table, Action changed)
    {
        this.rooms = rooms;
        this.now = now;
        this.log = log;
        this.table = table;
        this.changed = changed;
        rooms.SeatSpoke += Heard;
    }

    /// <summary>What the seat is saying now (a <see cref="TableVoice"/> name), or null.</summary>
    public string? Saying(int seat) => InRange(seat) && said[seat] is { } voice && now() < until[seat] ? voice : null;

    /// <summary>When, on the frame clock, the seat's words stop showing.</summary>
    public float ShownUntil(int seat) => InRange(seat) ? until[seat] : 0;

    public bool IsMuted(int seat) => InRange(seat) && muted[seat];

    /// <summary>Mutes a seat, or lets it be heard again; its words now showing go at once.</summary>
    public void ToggleMute(int seat)
    {
        if (!InRange(seat))
            return;
        muted[seat] = !muted[seat];
        said[seat] = null;
        log.Info("friends' table: seat " + seat + (muted[seat] ? " muted" : " heard again"));
        changed();
    }

    /// <summary>Says something to the whole table; a refusal (too many too fast) goes to <paramref name="refused"/>.</summary>
    public void Speak(string voice, Action<string> refused)
    {
        if (!TableVoice.IsKnown(voice) || table() is null)
            return;
        rooms.Send(nameof(IRoomHub.Speak), new SpeakIntent(RoundDerivation.NewClientSeed(), voice), answer =>
        {
            if (answer.Reply is not { Ok: true })
                refused(answer.Reply?.Error ?? RoomSession.ConnectionLost);
        });
    }

    /// <summary>A new table starts with every seat heard and nothing said.</summary>
    public void Clear()
    {
        Array.Clear(said);
        Array.Clear(muted);
    }

    private void Heard(SeatVoice voice)
    {
        if (voice.Code != table() || !InRange(voice.Seat) || !TableVoice.IsKnown(voice.Voice))
        {
            log.Warning("friends' table: words out of place are dropped");
            return;
        }
        if (muted[voice.Seat])
            return;
        said[voice.Seat] = voice.Voice;
        until[voice.Seat] = now() + BubbleSeconds;
        log.Info("friends' table: seat " + voice.Seat + " says " + voice.Voice);
        // Reactions have a voice each, listed in the same order; a muted seat, above, makes no sound either.
        if (TableVoice.ReactionIndex(voice.Voice) is var reaction and >= 0)
            AudioCtrl.playReaction((ReactionSound)reaction);
        changed();
    }

    private static bool InRange(int seat) => seat is >= 0 and <= RoomHub.MaxPlayers;
}
