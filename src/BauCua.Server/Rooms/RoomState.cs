using BauCua.Rooms;

namespace BauCua.Server;

/// <summary>
/// A table as this server holds it: the table the rules work on, and the connection that holds each
/// seat present, which only the hub knows. A change is worked out on a copy, then compared with the
/// copy it came from to know which rows to write (<see cref="RoomChanges"/>).
/// </summary>
internal sealed class RoomState
{
    private Dictionary<int, string> connections;

    /// <summary>Whether <see cref="connections"/> is the copy's it came from too: copied only once a connection changes, which few changes do.</summary>
    private bool shared;

    public RoomState(Table table)
        : this(table, [], shared: false)
    {
    }

    private RoomState(Table table, Dictionary<int, string> connections, bool shared)
    {
        Table = table;
        this.connections = connections;
        this.shared = shared;
    }

    public Table Table { get; }

    public string Code => Table.Code;

    /// <summary>The connection that holds the sitting; null while it is away, or for no such sitting.</summary>
    public string? ConnectionOf(int seatId) =>
        Table.Seats.TryGetValue(seatId, out var seat) && seat.Present ? connections.GetValueOrDefault(seatId) : null;

    /// <summary>The connection that now holds the sitting, which the rules count present.</summary>
    public void Hold(int seatId, string connection) => Own()[seatId] = connection;

    /// <summary>Drops the sittings paid out, and their connections, once their row is written.</summary>
    public void ForgetPaidOut()
    {
        foreach (var seat in Table.Seats.Values)
        {
            if (seat.Returned is not null && connections.ContainsKey(seat.Id))
                Own().Remove(seat.Id);
        }
        Table.ForgetPaidOut();
    }

    public RoomState Clone()
    {
        shared = true;
        return new(Table.Clone(), connections, shared: true);
    }

    private Dictionary<int, string> Own()
    {
        if (shared)
        {
            connections = new Dictionary<int, string>(connections);
            shared = false;
        }
        return connections;
    }
}
