using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>What this server knows of a table's seats, told to the rules: a seat held by a connection of a server run that died has lost its player (<see cref="RoomPresence.IsLive"/>).</summary>
internal readonly struct LiveConnections(RoomState state, RoomPresence presence) : ISeatPresence
{
    public bool Lost(int sittingId) => state.ConnectionOf(sittingId) is { } connection && !presence.IsLive(connection);
}
