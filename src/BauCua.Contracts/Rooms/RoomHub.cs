namespace BauCua.Contracts;

/// <summary>
/// The friends' table, over SignalR at <see cref="Path"/> on the house server (JSON protocol, camelCase).
/// A client sends only intentions; the server checks each against the table's state, applies it in one
/// step of its store and sends every connection at the table the new <see cref="RoomSnapshot"/>.
/// Every intention carries an id of the client's making (1–64 of <c>A-Z a-z 0-9 -</c>): sending the
/// same id again changes nothing and answers what the first one did (its room as the table now
/// stands), so a reply lost with a connection is asked for again safely; an opening or joining
/// repeated on a new connection moves the seat to it. Seats: 0 is the banker, 1 to 8 the players.
/// </summary>
public static class RoomHub
{
    public const string Path = "/rooms";

    /// <summary>The query parameter by which a connection names its table, and a balancer routes it to the table's one instance.</summary>
    public const string TableParameter = "table";

    public const int MaxPlayers = 8;

    public const int BankerSeat = 0;

    /// <summary>The server-to-client method that carries a <see cref="RoomSnapshot"/>.</summary>
    public const string RoomChanged = nameof(IRoomClient.RoomChanged);

    /// <summary>The server-to-client method that carries a <see cref="SeatVoice"/>.</summary>
    public const string SeatSpoke = nameof(IRoomClient.SeatSpoke);

    /// <summary>The hub's path for a connection to the table of that code: <c>/rooms?table=CODE</c>; the bare path for none.</summary>
    public static string PathFor(string? code) => string.IsNullOrEmpty(code) ? Path : Path + "?" + TableParameter + "=" + Uri.EscapeDataString(code);
}

/// <summary>What a client may ask of the hub. Each answers the caller alone with a <see cref="RoomReply"/>.</summary>
public interface IRoomHub
{
    /// <summary>Opens a table with the caller as its banker, who brings <see cref="OpenTableIntent.Stake"/>.</summary>
    Task<RoomReply> OpenTable(OpenTableIntent intent);

    /// <summary>Sits the caller at a table with the stake brought.</summary>
    Task<RoomReply> JoinTable(JoinTableIntent intent);

    /// <summary>
    /// Takes the seat again on a new connection. While the seat is kept the reply carries the table;
    /// once it has been let go (more than a minute away, or the table ended) the reply carries, once,
    /// what is left of its stake in <see cref="RoomReply.Returned"/>.
    /// </summary>
    Task<RoomReply> Resume(ResumeIntent intent);

    /// <summary>Lays gold on a square of the round in play; the stake pays for it at once.</summary>
    Task<RoomReply> Bet(BetIntent intent);

    /// <summary>
    /// The commitment to the caller's client seed for the round, taken while it is sealing; the first
    /// one of a seat stands. Once every seated game has sent one, or the seal's time is up, the
    /// commitments are closed and shown.
    /// </summary>
    Task<RoomReply> Commit(CommitIntent intent);

    /// <summary>
    /// The caller's client seed, taken only while the round is revealing and only when it matches the
    /// seat's commitment shown; a seed that does not match, or comes once bets are open, is refused
    /// and does not count.
    /// </summary>
    Task<RoomReply> SendSeed(SeedIntent intent);

    /// <summary>
    /// Banker only: shakes the bowl for round <see cref="RoundIntent.Round"/> (the last round's number
    /// plus one): the round is sealed, then opened for bets.
    /// </summary>
    Task<RoomReply> Shake(RoundIntent intent);

    /// <summary>Banker only: closes bets, opens the bowl and settles round <see cref="RoundIntent.Round"/>.</summary>
    Task<RoomReply> Open(RoundIntent intent);

    /// <summary>
    /// Gets up. A player's stake comes back in <see cref="RoomReply.Returned"/> (after the round in
    /// play when it has bets on it). The banker's leaving ends the table once the round in play is
    /// settled (the server opens it at the countdown's end), and every seat's stake comes back.
    /// A seat that must wait for the round is answered <see cref="RoomReply.Returned"/> 0 and stays at
    /// the table until then; a Leave (or Resume) sent once the round is settled or the table has
    /// ended collects it.
    /// </summary>
    Task<RoomReply> Leave(LeaveIntent intent);

    /// <summary>
    /// A reaction or set phrase to every seat at the table, as a <see cref="IRoomClient.SeatSpoke"/>.
    /// It changes nothing of the table and is not kept; a seat may say so many in a window (a setting of the server), and no more.
    /// </summary>
    Task<RoomReply> Speak(SpeakIntent intent);
}

/// <summary>What the hub sends a connection at a table.</summary>
public interface IRoomClient
{
    /// <summary>The table as it now is, after any change; the same for every seat.</summary>
    Task RoomChanged(RoomSnapshot room);

    /// <summary>A seat at the table said something.</summary>
    Task SeatSpoke(SeatVoice voice);
}
