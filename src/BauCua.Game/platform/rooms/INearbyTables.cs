namespace BauCua.Game;

/// <summary>
/// An open table as its banker's game announces it on the local network: only what the list of
/// nearby tables shows, and where to join. Never a seat key or a session ticket.
/// </summary>
/// <param name="Game">The game's wire name, <see cref="TableGame.Name"/>.</param>
/// <param name="Seats">Seats taken, the banker's included.</param>
/// <param name="Address">The "address:port" of the banker's local-network listener.</param>
public sealed record NearbyTable(string Code, string Game, string Banker, int Seats, string Address);

/// <summary>
/// The tables open on the local network: those other games announce, listed while someone looks,
/// and the player's own, announced while the banker lets the local network in. Everything here is
/// called on the frame thread and never makes it wait.
/// </summary>
public interface INearbyTables
{
    /// <summary>Grows whenever <see cref="Tables"/> changed: a table came, changed or went quiet.</summary>
    long Changes { get; }

    /// <summary>The tables heard lately, the most recently opened first.</summary>
    IReadOnlyList<NearbyTable> Tables { get; }

    /// <summary>Starts listening for the tables nearby; each call is matched by a <see cref="StopListening"/>.</summary>
    void StartListening();

    void StopListening();

    /// <summary>Announces the player's table from now on, as it now stands; null stops.</summary>
    void Announce(NearbyTable? table);
}
