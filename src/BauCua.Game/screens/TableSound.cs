namespace BauCua.Game;

/// <summary>The sounds of a table beside the click, win and lose; each lies on an object named "audio_" and its name in lower case.</summary>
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
