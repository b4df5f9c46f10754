using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>A table's own types as the store keeps them, and back: the rows carry the table's code, and a seat's row the connection that holds it.</summary>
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
            Round = record.Round is { } round ? new Round { Number = round.Number, Phase = round.Phase, ServerSeed = round.ServerSeed, Commitment = round.Commitment, ClosesAt = round.ClosesAt, Faces = round.Faces, OpenedAt = round.OpenedAt } : null,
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
        foreach (var b in record.Bets)
            table.Bets[(b.SeatId, b.Square)] = new LaidBet { Round = b.Round, SeatId = b.SeatId, Square = b.Square, Amount = b.Amount };
        foreach (var s in record.Seeds)
            table.Seeds[s.Seat] = new CommittedSeed { Round = s.Round, Seat = s.Seat, Seed = s.Seed, Commitment = s.Commitment };
        foreach (var r in record.Results)
            table.Results.Add(new RoundResult { Round = r.Round, Seat = r.Seat, Net = r.Net });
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

    public static RoundRow Row(string code, Round r) =>
        new() { Code = code, Number = r.Number, Phase = r.Phase, ServerSeed = r.ServerSeed, Commitment = r.Commitment, ClosesAt = r.ClosesAt, Faces = r.Faces, OpenedAt = r.OpenedAt };

    public static BetRow Row(string code, LaidBet b) => new() { Code = code, Round = b.Round, SeatId = b.SeatId, Square = b.Square, Amount = b.Amount };

    public static SeedRow Row(string code, CommittedSeed s) => new() { Code = code, Round = s.Round, Seat = s.Seat, Seed = s.Seed, Commitment = s.Commitment };

    public static ResultRow Row(string code, RoundResult r) => new() { Code = code, Round = r.Round, Seat = r.Seat, Net = r.Net };
}
