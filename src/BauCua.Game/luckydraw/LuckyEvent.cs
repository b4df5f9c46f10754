namespace BauCua.Game;

/// <summary>One device's lucky draw of one day, as the draw server answers it and as the day's copy is kept.</summary>
public sealed class LuckyEvent
{
    public const string OPEN = "ok";
    public const string WINNER = "winner";

    public int luckyNum;

    /// <summary>The number drawn for this device.</summary>
    public int myNum;

    /// <summary>As the server writes it; shown unchanged and part of the panel's hash.</summary>
    public string time = "";

    public int players;

    public string reward = "";

    /// <summary>"ok" while the draw is open, "winner" once somebody has won; after a winner is processed, the message shown.</summary>
    public string status = OPEN;

    /// <summary>The panel has already opened by itself for this record.</summary>
    public bool showed;
}
