using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Announces the player's table on the local network while the player is its banker and has let the
/// local network in: its code, game, banker, seats taken and the listener's "address:port". A table
/// on a hosted server is never announced: there is no local listener, and joining stays by code.
/// </summary>
public sealed class NearbyAnnouncerCtrl : Component
{
    private long shownChanges = -1;

    public override void OnFrame()
    {
        if (Platform.Current.Nearby is not { } nearby || FriendsTableCtrl.session is not { } session || session.Changes == shownChanges)
            return;
        shownChanges = session.Changes;
        nearby.Announce(Announced(session));
    }

    /// <summary>What the table's announcement says now, or null while there is nothing to announce.</summary>
    public static NearbyTable? Announced(RoomSession session) =>
        session is { IsBanker: true, LocalTables.Address: { } address, Room: { Ended: false, Closing: false } room, Seat.Host: null }
        && room.Seats.FirstOrDefault(s => s.Seat == RoomHub.BankerSeat) is { } banker
            ? new NearbyTable(room.Code, room.Game, banker.Name, room.Seats.Count, address)
            : null;
}
