using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>
/// A table as every seat is shown it. A round's server seed and client seeds are put in only once
/// it is settled: before that a seat learns only the commitments, once closed, which seats have
/// sent theirs and, from bets open on, the digest of the message the faces will be drawn from.
/// </summary>
internal static class RoomSnapshots
{
    public static RoomSnapshot Of(Table state, long now)
    {
        var seats = state.AtTable.OrderBy(s => s.Seat).Select(s => new SeatView(
            s.Seat, s.Name, s.SignedIn, s.AvatarUrl, s.Stake, s.Present, state.LaidBy(s.Id) > 0)).ToList();
        var recent = state.Earlier.ToList();
        if (state.Round is { Phase: RoundPhase.Settled, Faces: { } faces } last)
            recent.Add(new RecentRound(last.Number, Table.ParseFaces(faces)));
        if (recent.Count > RoomSnapshot.MaxRecent)
            recent.RemoveRange(0, recent.Count - RoomSnapshot.MaxRecent);
        var room = state.Room;
        return new RoomSnapshot(room.Code, state.Game.Name, room.SquareLimit, room.Version, seats, Round(state, now), recent, room.Closing, room.Ended);
    }

    private static RoundView? Round(Table state, long now)
    {
        if (state.Round is not { } round)
            return null;
        var placeOf = state.Seats.Values.ToDictionary(s => s.Id, s => s.Seat);
        var bets = state.Bets.Values
            .Where(b => b.Amount > 0 && placeOf.ContainsKey(b.SeatId))
            .Select(b => new BetView(placeOf[b.SeatId], b.Square, b.Amount))
            .OrderBy(b => b.Seat).ThenBy(b => b.Square).ToList();
        var settled = round.Phase == RoundPhase.Settled;
        var sealing = round.Phase == RoundPhase.Sealing;
        var fixedSeeds = round.Phase is RoundPhase.Betting or RoundPhase.Closed or RoundPhase.Settled;
        var counted = state.CountedSeeds();
        var id = RoomRules.RoundId(state.Code, round.Number);
        var closesIn = round.Phase == RoundPhase.Betting ? (int)Math.Clamp((round.ClosesAt - now) / 1000, 0, int.MaxValue) : 0;
        return new RoundView(
            round.Number,
            id,
            round.Phase,
            round.Commitment,
            closesIn,
            bets,
            sealing ? [.. state.Seeds.Keys] : [.. counted.Select(s => s.Seat)],
            settled && round.Faces is { } faces ? Table.ParseFaces(faces) : null,
            settled ? round.ServerSeed : null,
            settled ? counted : null,
            settled ? [.. state.Results.Select(r => new SeatResult(r.Seat, r.Net))] : null)
        {
            Commitments = sealing ? null : [.. state.Seeds.Values.Where(s => s.Commitment.Length > 0).Select(s => new SeatCommitment(s.Seat, s.Commitment))],
            Digest = fixedSeeds ? RoundDerivation.Digest(RoundDerivation.Message(id, counted)) : null,
        };
    }
}
