namespace BauCua.Game;

/// <summary>The sounds of a table beside the click, win and lose; each lies on an object named by <see cref="SoundObjects.Of"/>.</summary>
public enum TableSound
{
    Rattle,
    Lift,
    Chip,
    Sweep,
    Coins,
    SeatChime,
    ClosedChime,
}

/// <summary>The names of the objects a table's sounds lie on: the scenes make them so, and <see cref="AudioCtrl"/> finds them by them.</summary>
public static class SoundObjects
{
    /// <summary>The friends' table's reactions, one take each.</summary>
    public const string Reaction = "audio_reaction";

    /// <summary>"audio_" and the sound's name in lower case.</summary>
    public static string Of(TableSound sound) => "audio_" + sound.ToString().ToLowerInvariant();
}
