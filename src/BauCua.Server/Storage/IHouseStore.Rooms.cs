namespace BauCua.Server;

internal partial interface IHouseStore
{
    /// <summary>The table with that code as it now stands; null when there is none.</summary>
    Task<RoomRecord?> RoomAsync(string code);

    /// <summary>
    /// Writes one change of a table in one transaction, only if the table is still at the version
    /// the change was worked out from and the intention's id has not been answered before.
    /// </summary>
    Task<RoomCommit> CommitRoomAsync(RoomChange change);

    /// <summary>The answer kept for an intention, or null when its id is new in that scope.</summary>
    Task<IntentRow?> IntentAsync(string scope, string intent);

    /// <summary>The sitting whose seat key has this hash, paid out or not; null when none has.</summary>
    Task<SeatRow?> SeatByKeyAsync(string keyHash);

    /// <summary>The display name and account of a backend player, or null.</summary>
    Task<PlayerProfile?> ProfileAsync(string playerId);
}
