namespace BauCua.Contracts;

/// <summary>How the game backend's session ticket travels from the game to the house server that issued it.</summary>
public static class SessionTickets
{
    /// <summary>The request header that carries the ticket: on every backend request, and on a friends' table's connection to the house server.</summary>
    public const string Header = "X-Session-Ticket";
}
