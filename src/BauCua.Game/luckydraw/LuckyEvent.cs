using System.Globalization;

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

    /// <summary>
    /// Null when the record can be shown and kept, else what is wrong with it: a number outside the
    /// draw's range, players below 0, a text longer than the limit (the labels would lay out every
    /// glyph of it, every frame), or a time that is not of today. A day either side is allowed, for
    /// a server in another time zone and for an answer that arrives just after midnight.
    /// </summary>
    public string? Problem(GameSettings.LuckyDrawSection rules, DateTime now)
    {
        foreach (var (name, number) in new[] { ("lucky number", luckyNum), ("number", myNum) })
        {
            if (number < rules.LowestNumber || number > rules.HighestNumber)
                return $"its {name} {number} is outside the draw's range {rules.LowestNumber}..{rules.HighestNumber}";
        }
        if (players < 0)
            return $"its number of players {players} is below 0";
        foreach (var (name, text) in new[] { ("time", time), ("reward", reward), ("status", status) })
        {
            if (text.Length > rules.MaxTextLength)
                return $"its {name} is {text.Length} characters long, over the limit of {rules.MaxTextLength}";
        }
        if (time.Length < 10 || !DateOnly.TryParseExact(time.AsSpan(0, 10), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return $"its time '{time}' does not start with a date";
        if (Math.Abs(day.DayNumber - DateOnly.FromDateTime(now).DayNumber) > 1)
            return $"its time '{time}' is not of today";
        return null;
    }
}
