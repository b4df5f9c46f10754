using BauCua.Engine;

namespace BauCua.Game;

/// <summary>What a table keeps of each round: how many values and their range, and where the list is saved.</summary>
/// <param name="PreferenceKey">The preference-store key of the saved list.</param>
/// <param name="ValuesPerRound">Bầu Cua keeps its three faces; Xóc Đĩa the number of red coins.</param>
/// <param name="ValueCount">Values run from 0 to one less than this.</param>
public sealed record HistoryShape(string PreferenceKey, int ValuesPerRound, int ValueCount);

/// <summary>
/// The last results of a table, oldest first, as the strip beside the board shows them ("cầu").
/// Saved as text: the rounds separated by commas, each round's values as digits ("035,124").
/// </summary>
public sealed class RoundHistory
{
    public const int Capacity = 20;

    private readonly List<int[]> rounds = new(Capacity + 1);

    public RoundHistory(HistoryShape shape) => Shape = shape;

    public HistoryShape Shape { get; }

    public int Count => rounds.Count;

    /// <summary>The values of a round, 0 being the oldest kept.</summary>
    public ReadOnlySpan<int> this[int index] => rounds[index];

    /// <summary>Adds the newest round; past the capacity the oldest is dropped.</summary>
    public void Add(ReadOnlySpan<int> values)
    {
        if (values.Length != Shape.ValuesPerRound)
            throw new ArgumentException($"a round has {Shape.ValuesPerRound} values, not {values.Length}", nameof(values));
        rounds.Add(values.ToArray());
        if (rounds.Count > Capacity)
            rounds.RemoveAt(0);
    }

    /// <summary>Counts every value kept by <paramref name="category"/>, into <paramref name="counts"/>.</summary>
    public void Tally(Func<int, int> category, Span<int> counts)
    {
        counts.Clear();
        foreach (var round in rounds)
        {
            foreach (var value in round)
                counts[category(value)]++;
        }
    }

    public override string ToString() => string.Join(",", rounds.Select(r => string.Concat(r)));

    /// <summary>The saved list, or null when the text is not one: a wrong length, a stray character, a value out of range.</summary>
    public static RoundHistory? Parse(string text, HistoryShape shape)
    {
        var history = new RoundHistory(shape);
        if (text.Length == 0)
            return history;
        var values = new int[shape.ValuesPerRound];
        foreach (var round in text.Split(','))
        {
            if (round.Length != shape.ValuesPerRound)
                return null;
            for (var i = 0; i < round.Length; i++)
            {
                values[i] = round[i] - '0';
                if (values[i] < 0 || values[i] >= shape.ValueCount)
                    return null;
            }
            history.Add(values);
        }
        return history;
    }

    /// <summary>Reads the saved list; a text that cannot be read gives an empty one and a log line.</summary>
    public static RoundHistory Load(HistoryShape shape)
    {
        var platform = Platform.Current;
        var text = platform.Prefs.GetString(shape.PreferenceKey, "");
        if (Parse(text, shape) is { } history)
            return history;
        platform.Log.Warning("history: the saved \"" + shape.PreferenceKey + "\" cannot be read; starting an empty one");
        return new RoundHistory(shape);
    }

    public void Save() => Platform.Current.Prefs.SetString(Shape.PreferenceKey, ToString());
}
