using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>
/// A table's own types as the store keeps them, and back: the room's row carries what only the store
/// knows (its game's name, when and by whom it was opened), a seat's row the connection that holds it.
/// The round, its bets, seal and results are stored as they are, under the room's code.
/// </summary>
internal static class TableRows
{
    /// <summary>The table as loaded; null when its game is not one this server knows.</summary>
    public static RoomState? State(RoomRecord record)
    {
        if (TableGame.Named(record.Room.Game) is not { } game)
            return null;
        var row = record.Room;
        var table = new Table(new Room { Code = row.Code, SquareLimit = row.SquareLimit, Version = row.Version, NextSeat = row.NextSeat, Closing = row.Closing, Ended = row.Ended, EndedAt = row.EndedAt }, game)
        {
            Round = record.Round,
        };
        var state = new RoomState(table);
        foreach (var s in record.Seats)
        {
            table.Seats[s.Id] = new Sitting
            {
                Id = s.Id,
                Seat = s.Seat,
                KeyHash = s.KeyHash,
                Name = s.Name,
                SignedIn = s.SignedIn,
                AvatarUrl = s.AvatarUrl,
                Brought = s.Brought,
                Stake = s.Stake,
                State = s.State,
                Present = s.Connection is not null,
                AwaySince = s.AwaySince,
                Returned = s.Returned,
            };
            if (s.Connection is { } connection)
                state.Hold(s.Id, connection);
        }
        // Each is immutable, so the table holds the very ones read.
        foreach (var b in record.Bets)
            table.Bets[(b.SeatId, b.Square)] = b;
        foreach (var s in record.Seeds)
            table.Seeds[s.Seat] = s;
        table.Results.AddRange(record.Results);
        table.Earlier.AddRange(record.Earlier.Where(r => r.Phase == RoundPhase.Settled && r.Faces is not null).OrderBy(r => r.Number).Select(r => new RecentRound(r.Number, Table.ParseFaces(r.Faces!))));
        return state;
    }

    /// <summary>The room's row at that version as a change writes it; what only its first write holds (when and by whom it was opened) is added there.</summary>
    public static RoomRow Row(Table table, long version)
    {
        var room = table.Room;
        return new() { Code = room.Code, Game = table.Game.Name, SquareLimit = room.SquareLimit, Version = version, NextSeat = room.NextSeat, Closing = room.Closing, Ended = room.Ended, EndedAt = room.EndedAt };
    }

    public static SeatRow Row(string code, Sitting s, string? connection) => new()
    {
        Code = code,
        Id = s.Id,
        Seat = s.Seat,
        KeyHash = s.KeyHash,
        Name = s.Name,
        SignedIn = s.SignedIn,
        AvatarUrl = s.AvatarUrl,
        Brought = s.Brought,
        Stake = s.Stake,
        State = s.State,
        Connection = connection,
        AwaySince = s.AwaySince,
        Returned = s.Returned,
    };
}
