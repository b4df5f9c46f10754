/*
 * Builds a client's view of a hosted table afresh from the table's present state. Snapshot gathers
 * the seats in order, the latest results and the closing flags, and takes the round from Round,
 * which chooses by phase what to reveal. Time left comes from the server's shared clock, so it
 * holds only for the moment of the call.
 */
using BauCua.Contracts;
using BauCua.Rooms;

namespace BauCua.Testing;

/// <summary>
/// A table as the house server shows it to every seat: the round's server seed and client seeds only
/// once it is settled; before, the commitments once closed, which seats sent theirs and, from bets
/// open on, the digest of the message the faces will be drawn from.
/// </summary>
public sealed partial class FakeRoomServer
{
    private RoomSnapshot Snapshot(Hosted hosted)
    {
        var table = hosted.Table;
        var recent = table.Earlier.ToList();
        // Added to a copy, after the earlier rounds, so TakeLast keeps the round just settled and
        // drops the oldest.
        if (table.Round is { Phase: RoundPhase.Settled, Faces: { } faces } last)
            recent.Add(new RecentRound(last.Number, Table.ParseFaces(faces)));
        return new RoomSnapshot(
            table.Code,
            table.Game.Name,
            table.Room.SquareLimit,
            table.Room.Version,
            [.. table.AtTable.OrderBy(s => s.Seat).Select(s => new SeatView(s.Seat, s.Name, s.SignedIn, s.AvatarUrl, s.Stake, s.Present, table.LaidBy(s.Id) > 0))],
            Round(hosted),
            [.. recent.TakeLast(RoomSnapshot.MaxRecent)],
            table.Room.Closing,
            table.Room.Ended);
    }

    private RoundView? Round(Hosted hosted)
    {
        var table = hosted.Table;
        if (table.Round is not { } round)
            return null;
        // Bets name a sitting's id but clients know places; a bet whose sitting has left Seats is
        // skipped below.
        var placeOf = table.Seats.Values.ToDictionary(s => s.Id, s => s.Seat);
        var settled = round.Phase == RoundPhase.Settled;
        var sealing = round.Phase == RoundPhase.Sealing;
        var counted = table.CountedSeeds();
        // An id in ShownIds replaces the table's own both here and in the digest, so the two
        // agree.
        var id = hosted.ShownIds.GetValueOrDefault(round.Number) ?? RoomRules.RoundId(table.Code, round.Number);
        // Time left is clock units over 1000: 20 seconds, 20,000,000 units, gives 20000.
        return new RoundView(
            round.Number,
            id,
            round.Phase,
            round.Commitment,
            round.Phase == RoundPhase.Betting ? (int)((round.ClosesAt - now) / 1000) : 0,
            [.. table.Bets.Values.Where(b => b.Amount > 0 && placeOf.ContainsKey(b.SeatId)).Select(b => new BetView(placeOf[b.SeatId], b.Square, b.Amount)).OrderBy(b => b.Seat).ThenBy(b => b.Square)],
            sealing ? [.. table.Seeds.Keys] : [.. counted.Select(s => s.Seat)],
            settled && round.Faces is { } faces ? Table.ParseFaces(faces) : null,
            settled ? round.ServerSeed : null,
            settled ? counted : null,
            settled ? [.. table.Results.Select(r => new SeatResult(r.Seat, r.Net))] : null)
        {
            // Null while sealing, when only the seats that sent one are listed; later, seeds with
            // an empty commitment are left out.
            Commitments = sealing ? null : [.. table.Seeds.Values.Where(s => s.Commitment.Length > 0).Select(s => new SeatCommitment(s.Seat, s.Commitment))],
            Digest = round.Phase is RoundPhase.Betting or RoundPhase.Closed or RoundPhase.Settled ? RoundDerivation.Digest(RoundDerivation.Message(id, counted)) : null,
        };
    }
}
