using BauCua.Contracts;
using BauCua.Game;

namespace BauCua.Testing;

/// <summary>
/// One game's connection to a <see cref="FakeRoomServer"/>: it connects at once to a host the server
/// answers at, answers every intention and delivers every snapshot through the post action, as the
/// desktop's does from its network threads. A test can drop the connection (the seat then waits,
/// marked away), bring it back as a new connection, lose the next reply after the server applied
/// it, and say what opening the local listener gives.
/// </summary>
public sealed class FakeRoomService(FakeRoomServer server, Action<Action> post) : IRoomService
{
    public RoomLink Link { get; private set; } = RoomLink.Offline;

    public string? Host { get; private set; }

    public string Table { get; private set; } = "";

    /// <summary>Every table a connection was made for, in order.</summary>
    public List<string> Tables { get; } = [];

    public event Action<RoomSnapshot>? RoomChanged;

    public event Action<RoomLink>? LinkChanged;

    public event Action<SeatVoice>? SeatSpoke;

    /// <summary>Every intention sent, as "Method", in order.</summary>
    public List<string> Sent { get; } = [];

    /// <summary>The intentions sent, as sent.</summary>
    public List<object> Intents { get; } = [];

    /// <summary>The server applies the next intention but its reply never arrives.</summary>
    public bool LoseNextReply { get; set; }

    /// <summary>Intentions wait, unanswered, until <see cref="Release"/>: a reply still on its way.</summary>
    public bool Holding { get; set; }

    /// <summary>What opening the local listener answers.</summary>
    public LocalTables LocalTablesAnswer { get; set; } = new("192.168.1.5:5081", null);

    public bool LocalTablesOpen { get; private set; }

    private readonly List<Action> held = [];

    public void Connect(string? host, string table)
    {
        if (Link is RoomLink.Online or RoomLink.Connecting && host == Host && table == Table)
            return;
        Host = host;
        Table = table;
        Tables.Add(table);
        if (!server.Answers(host))
        {
            SetLink(RoomLink.Offline);
            return;
        }
        Link = RoomLink.Connecting;
        post(() => SetLink(RoomLink.Online));
    }

    public void Disconnect()
    {
        server.Dropped(this);
        Link = RoomLink.Offline;
    }

    public void Send(string method, object intent, Action<RoomAnswer> answered)
    {
        Sent.Add(method);
        Intents.Add(intent);
        if (Link is not (RoomLink.Online or RoomLink.Connecting))
        {
            post(() => answered(RoomAnswer.Unsent("no connection to the table")));
            return;
        }
        // Applied when the connection is up, in order, as the real service sends once connected.
        post(() =>
        {
            if (Link != RoomLink.Online)
            {
                answered(RoomAnswer.Lost("the connection dropped"));
                return;
            }
            var reply = server.Handle(this, method, intent);
            if (LoseNextReply)
            {
                LoseNextReply = false;
                answered(RoomAnswer.Lost("the connection dropped before the reply"));
                return;
            }
            if (Holding)
                held.Add(() => answered(RoomAnswer.Of(reply)));
            else
                answered(RoomAnswer.Of(reply));
        });
    }

    /// <summary>Lets the held replies arrive.</summary>
    public void Release()
    {
        Holding = false;
        foreach (var reply in held)
            post(reply);
        held.Clear();
    }

    public void OpenLocalTables(Action<LocalTables> answered)
    {
        LocalTablesOpen = LocalTablesAnswer.Address is not null;
        if (LocalTablesAnswer.Address is { } address)
            server.LocalAddresses.Add(address);
        var answer = LocalTablesAnswer;
        post(() => answered(answer));
    }

    public void CloseLocalTables() => LocalTablesOpen = false;

    /// <summary>The connection drops; the service tries again by itself.</summary>
    public void Drop()
    {
        server.Dropped(this);
        SetLink(RoomLink.Reconnecting);
    }

    /// <summary>A new connection is up after a drop.</summary>
    public void Reconnect() => post(() => SetLink(RoomLink.Online));

    /// <summary>A snapshot the server never made, as a faulty or hostile one might send.</summary>
    public void Push(RoomSnapshot snapshot) => post(() => RoomChanged?.Invoke(snapshot));

    internal void Hear(SeatVoice voice)
    {
        if (Link == RoomLink.Online)
            post(() => SeatSpoke?.Invoke(voice));
    }

    internal void Deliver(RoomSnapshot snapshot)
    {
        if (Link == RoomLink.Online)
            post(() => RoomChanged?.Invoke(snapshot));
    }

    private void SetLink(RoomLink link)
    {
        Link = link;
        LinkChanged?.Invoke(link);
    }
}
