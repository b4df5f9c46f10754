namespace BauCua.Game;

/// <summary>
/// Whether a table's snapshot is in the form the game can show: the counts the hub promises to keep
/// within, seats and squares in range, and faces that exist. Anything else is outside input gone
/// wrong, and is dropped with a log line rather than shown.
/// </summary>
public static class SnapshotCheck
{
    /// <summary>What is wrong with the snapshot, or null when nothing is.</summary>
    public static string? Problem(RoomSnapshot room)
    {
        if (TableGame.Named(room.Game) is not { } game)
            return $"unknown game '{room.Game}'";
        if (room.Seats is null || room.Seats.Count > RoomHub.MaxPlayers + 1 || room.Seats.Any(s => s is null || s.Seat is < 0 or > RoomHub.MaxPlayers || s.Name is null))
            return "the seats are out of form";
        if (room.Recent is null || room.Recent.Count > RoomSnapshot.MaxRecent || room.Recent.Any(r => r is null || !FacesFit(game, r.Faces)))
            return "the recent rounds are out of form";
        if (room.Round is not { } round)
            return null;
        if (round.Bets is null || round.Bets.Count > (RoomHub.MaxPlayers + 1) * TableGame.Squares || round.Bets.Any(b => b is null || b.Square is < 0 or >= TableGame.Squares || b.Amount < 0))
            return "the bets are out of form";
        if (round.SeedsFrom is null || round.SeedsFrom.Count > RoomHub.MaxPlayers + 1)
            return "the seeds are out of form";
        if (round.Faces is { } faces && !FacesFit(game, faces))
            return "the faces are out of form";
        if (round.Commitments is { } commitments && (commitments.Count > RoomHub.MaxPlayers + 1 || commitments.Any(c => c is null || !RoundDerivation.IsHexSeed(c.Commitment, RoundDerivation.ServerSeedBytes))))
            return "the seeds' commitments are out of form";
        if (round.Digest is { } digest && !RoundDerivation.IsHexSeed(digest, RoundDerivation.ServerSeedBytes))
            return "the digest is out of form";
        if (round.ClientSeeds is { Count: > RoomHub.MaxPlayers + 1 } || round.Results is { Count: > RoomHub.MaxPlayers + 1 })
            return "the settled round is out of form";
        return round.Commitment is null || round.Id is null || round.Phase is null ? "the round lacks its id, phase or commitment" : null;
    }

    private static bool FacesFit(TableGame game, IReadOnlyList<int>? faces) =>
        faces is not null && faces.Count == game.Pieces && faces.All(f => f >= 0 && f < game.FacesPerPiece);
}
