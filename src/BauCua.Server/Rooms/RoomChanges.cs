using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>Which rows a change of a table must write: those that differ between the state it was worked out from and the state it made.</summary>
internal static class RoomChanges
{
    /// <summary>The change to write, its room row at the next version when anything changed; null when there is nothing to write at all.</summary>
    public static RoomChange? Between(RoomState before, RoomState after, IReadOnlyList<IntentRow> intents)
    {
        var (was, now) = (before.Table, after.Table);
        var code = now.Code;
        List<SeatRow>? seats = null;
        foreach (var (id, seat) in now.Seats)
        {
            // A seat's row holds its connection too: one taken up on a new connection is written though the sitting is the same.
            var connection = after.ConnectionOf(id);
            if (!was.Seats.TryGetValue(id, out var old) || old != seat || before.ConnectionOf(id) != connection)
                (seats ??= []).Add(TableRows.Row(code, seat, connection));
        }
        List<LaidBet>? bets = null;
        foreach (var (key, bet) in now.Bets)
        {
            if (!was.Bets.TryGetValue(key, out var old) || old != bet)
                (bets ??= []).Add(bet);
        }
        List<CommittedSeed>? seeds = null;
        foreach (var (place, seed) in now.Seeds)
        {
            if (!was.Seeds.TryGetValue(place, out var old) || old != seed)
                (seeds ??= []).Add(seed);
        }
        List<RoundResult>? results = null;
        foreach (var result in now.Results)
        {
            if (!was.Results.Contains(result))
                (results ??= []).Add(result);
        }
        var round = now.Round != was.Round ? now.Round : null;
        var changed = seats is not null || bets is not null || seeds is not null || results is not null || round is not null || now.Room != was.Room;
        if (!changed && intents.Count == 0)
            return null;
        var room = changed ? TableRows.Row(now, was.Room.Version + 1) : TableRows.Row(was, was.Room.Version);
        return new RoomChange(room, was.Room.Version, Rows(seats), round, Rows(bets), Rows(seeds), Rows(results), intents);
    }

    private static IReadOnlyList<TRow> Rows<TRow>(List<TRow>? rows)
    {
        if (rows is null)
            return [];
        return rows;
    }
}
