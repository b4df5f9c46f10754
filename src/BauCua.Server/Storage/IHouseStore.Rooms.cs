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

    /// <summary>How many tables not ended were opened from the address, and by the player (0 for none).</summary>
    Task<OpenTables> OpenTablesAsync(string address, string? playerId);

    /// <summary>
    /// Removes every row of the tables that ended before <paramref name="before"/>, the answers of
    /// intentions given before it, and the results of rounds opened before it but a table's last;
    /// returns how many tables went.
    /// </summary>
    Task<int> PruneRoomsAsync(long before);

    /// <summary>The display name and account of a backend player, or null.</summary>
    Task<PlayerProfile?> ProfileAsync(string playerId);
}
