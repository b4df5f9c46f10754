namespace BauCua.Game;

/// <summary>How the game stands with the table server it talks to.</summary>
public enum RoomLink
{
    /// <summary>Not connected, and not trying: never asked to, told to stop, or given up.</summary>
    Offline,

    Connecting,

    Online,

    /// <summary>The connection dropped; the service is trying again by itself.</summary>
    Reconnecting,
}

/// <summary>
/// What became of one intention: the server's reply, or, when none came, why not. An intention
/// that never left (no connection could be made) was certainly not applied; one that left and got
/// no reply (the connection dropped, no answer in time) may or may not have been, and sending it
/// again with the same id is safe and tells.
/// </summary>
public sealed record RoomAnswer(RoomReply? Reply, string? Failure, bool Sent)
{
    public bool Arrived => Reply is not null;

    public static RoomAnswer Of(RoomReply reply) => new(reply, null, true);

    public static RoomAnswer Lost(string failure) => new(null, failure, true);

    public static RoomAnswer Unsent(string failure) => new(null, failure, false);
}

/// <summary>What opening the local-network listener gave: the "address:port" other machines type, or why there is none.</summary>
public sealed record LocalTables(string? Address, string? Error);

/// <summary>
/// The friends' table service: intentions out, the table's snapshots in, and the state of the
/// connection. Everything it reports (answers, snapshots, link changes) reaches the frame thread,
/// as HTTP answers do; nothing it does makes the frame thread wait.
/// </summary>
public interface IRoomService
{
    RoomLink Link { get; }

    /// <summary>The table server in use: null for the house server of the settings, else the "address:port" of another game's local listener.</summary>
    string? Host { get; }

    /// <summary>A table the caller sits at changed; the newest snapshot, on the frame thread.</summary>
    event Action<RoomSnapshot>? RoomChanged;

    /// <summary>The connection's state changed, on the frame thread. Online after Reconnecting means a new connection: the seat must be resumed on it.</summary>
    event Action<RoomLink>? LinkChanged;

    /// <summary>A seat at the table the caller sits at said something (a reaction or a set phrase), on the frame thread.</summary>
    event Action<SeatVoice>? SeatSpoke;

    /// <summary>
    /// Talks to <paramref name="host"/> (see <see cref="Host"/>) about the table of code <paramref name="table"/> from now on,
    /// connecting in the background; the connection already in use for both is kept. The connection names its table, so that a
    /// balancer in front of several instances sends every connection of a table to the same one.
    /// </summary>
    void Connect(string? host, string table);

    /// <summary>The table the connection names.</summary>
    string Table { get; }

    /// <summary>Closes the connection; the server keeps a seat for a while, as for a lost connection.</summary>
    void Disconnect();

    /// <summary>
    /// Calls <paramref name="method"/> of <see cref="IRoomHub"/> (its name, such as
    /// <c>nameof(IRoomHub.Bet)</c>) with its intention, once connected. It is answered exactly once,
    /// on the frame thread. Open and join intentions leave their session ticket to the service,
    /// which adds the backend's only for the house server that issued it.
    /// </summary>
    void Send(string method, object intent, Action<RoomAnswer> answered);

    /// <summary>Opens the embedded house server's listener for tables, and only tables, on the local network; answered on the frame thread.</summary>
    void OpenLocalTables(Action<LocalTables> answered);

    /// <summary>Closes that listener again, if open.</summary>
    void CloseLocalTables();
}
