namespace BauCua.Server;

/// <summary>Which rows a change of a table must write: those that differ between the state it was worked out from and the state it made.</summary>
internal static class RoomChanges
{
    /// <summary>The change to write, its room row at the next version when anything changed; null when there is nothing to write at all.</summary>
    public static RoomChange? Between(RoomState before, RoomState after, IReadOnlyList<IntentRow> intents)
    {
        var seats = Changed(before.Seats, after.Seats);
        var bets = Changed(before.Bets, after.Bets);
        var seeds = Changed(before.Seeds, after.Seeds);
        var results = after.Results.Where(r => !before.Results.Contains(r)).ToList();
        var round = after.Round != before.Round ? after.Round : null;
        var changed = seats.Count > 0 || bets.Count > 0 || seeds.Count > 0 || results.Count > 0 || round is not null || after.Room != before.Room;
        if (!changed && intents.Count == 0)
            return null;
        var room = changed ? after.Room with { Version = before.Room.Version + 1 } : before.Room;
        return new RoomChange(room, before.Room.Version, seats, round, bets, seeds, results, intents);
    }

    private static List<TRow> Changed<TKey, TRow>(IDictionary<TKey, TRow> before, IDictionary<TKey, TRow> after)
        where TRow : class =>
        [.. after.Where(pair => !before.TryGetValue(pair.Key, out var old) || !Equals(old, pair.Value)).Select(pair => pair.Value)];
}
