namespace BauCua.Rooms;

/// <summary>
/// What only the host of a table knows of its seats: whether one the table still counts present has
/// lost its way to the player (the server run that held it died). The rules then count it away.
/// </summary>
public interface ISeatPresence
{
    bool Lost(int sittingId);
}

/// <summary>Presence as the table itself tells it: no seat counted present is lost.</summary>
public readonly struct TablePresence : ISeatPresence
{
    public bool Lost(int sittingId) => false;
}
