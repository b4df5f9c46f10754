using BauCua.Engine;
using BauCua.Testing;

namespace BauCua.Game.Tests;

/// <summary>
/// Another game at the table, played straight through the service, as a friend on another machine
/// would: it answers at once, keeps the newest snapshot and the last reply it was given, and seals
/// every round as a game does.
/// </summary>
internal sealed class Friend
{
    private readonly FakeRoomService rooms;
    private readonly Dictionary<int, string> seeds = [];
    private readonly HashSet<int> revealed = [];

    public Friend(FakeRoomServer server, string? host = null)
    {
        rooms = new FakeRoomService(server, action => action());
        rooms.RoomChanged += Seen;
        rooms.Connect(host, "");
    }

    /// <summary>Answers the seal; off for a friend whose game never does, so that the seal waits for its time.</summary>
    public bool Seals { get; set; } = true;

    public RoomSnapshot? Room { get; private set; }

    public RoomReply? LastReply { get; private set; }

    public SeatTicket? Seat { get; private set; }

    public RoomReply Send(string method, object intent)
    {
        RoomReply? reply = null;
        rooms.Send(method, intent, answer => reply = answer.Reply);
        LastReply = reply;
        if (reply?.Seat is { } seat)
            Seat = seat;
        if (reply?.Room is { } room)
            Seen(room);
        return reply!;
    }

    private void Seen(RoomSnapshot snapshot)
    {
        if (Room is { } shown && snapshot.Version <= shown.Version)
            return;
        Room = snapshot;
        if (!Seals || Seat is not { } seat || snapshot.Round is not { } round)
            return;
        if (round.Phase == RoundPhase.Sealing && !seeds.ContainsKey(round.Number))
        {
            seeds[round.Number] = RoundDerivation.NewClientSeed();
            Send(nameof(IRoomHub.Commit), new CommitIntent(Id(), round.Number, RoundDerivation.SeedCommitment(seeds[round.Number])));
        }
        else if (round.Phase == RoundPhase.Revealing && seeds.TryGetValue(round.Number, out var mine) && revealed.Add(round.Number)
            && round.Commitments?.Contains(new SeatCommitment(seat.Seat, RoundDerivation.SeedCommitment(mine))) == true)
        {
            Send(nameof(IRoomHub.SendSeed), new SeedIntent(Id(), round.Number, mine));
        }
    }

    public string OpenTable(TableGame game, int stake, int limit = 1000000, string name = "Nhà cái Hùng") =>
        Send(nameof(IRoomHub.OpenTable), new OpenTableIntent(Id(), game.Name, stake, limit, name)).Seat!.Code;

    public RoomReply Join(string code, int stake, string name = "Bạn Mai") =>
        Send(nameof(IRoomHub.JoinTable), new JoinTableIntent(Id(), code, stake, name));

    /// <summary>
    /// Names the round to be started, one past the last one seen: 1 at a fresh table, 2 after round
    /// 1.
    /// </summary>
    public RoomReply Shake() => Send(nameof(IRoomHub.Shake), new RoundIntent(Id(), (Room?.Round?.Number ?? 0) + 1));

    /// <summary>
    /// Open, Bet and SendSeed need a round in the last snapshot and throw if none has been shaken
    /// yet.
    /// </summary>
    public RoomReply Open() => Send(nameof(IRoomHub.Open), new RoundIntent(Id(), Room!.Round!.Number));

    public RoomReply Bet(int square, int amount) => Send(nameof(IRoomHub.Bet), new BetIntent(Id(), Room!.Round!.Number, square, amount));

    public RoomReply Leave() => Send(nameof(IRoomHub.Leave), new LeaveIntent(Id()));

    public RoomReply Speak(string voice) => Send(nameof(IRoomHub.Speak), new SpeakIntent(Id(), voice));

    /// <summary>
    /// A fresh id per call, so two equal calls count as two intents and not as one sent again.
    /// </summary>
    private static string Id() => Guid.NewGuid().ToString("N");
}

/// <summary>The friends' table as a player reaches it: the menu's popup, the table's screen, and a new start of the game.</summary>
internal static class RoomSteps
{
    public const string Popup = "Canvas/FriendsPopup/panel";

    /// <summary>
    /// The game's own static session. It has to exist already, so a game must have been started
    /// before a test reads it.
    /// </summary>
    public static RoomSession Session => FriendsTableCtrl.session!;

    /// <summary>
    /// Starts at the menu with the balance already in the preferences. The saved callback runs
    /// after both values are set, so it can add to them or replace them. Passing a server puts the
    /// new game at tables that exist there.
    /// </summary>
    public static GameWorld WithWallet(int balance, FakeRoomServer? server = null, Action<MemoryPreferenceStore>? saved = null, Action<GameSettings>? settings = null) =>
        GameWorld.Start(MenuCtrl.SCENE, p =>
        {
            p.SetInt("user_money", balance);
            p.SetInt("login_date", 1);
            saved?.Invoke(p);
        }, settings: settings, roomServer: server);

    public static void OpenPopup(this GameWorld world)
    {
        world.Tap("Canvas/btn_friends");
        world.Frame();
    }

    public static TextLabel LabelAt(this GameWorld world, string path) => world.Component<TextLabel>(path);

    public static string TextAt(this GameWorld world, string path) => world.LabelAt(path).Text;

    /// <summary>Opens a table from the popup, with the steppers at the amounts given; returns the code the popup shows.</summary>
    public static string OpenTable(this GameWorld world, int stake, int limit = 100000, bool xocDia = false, bool local = false, string name = "Lan")
    {
        world.OpenPopup();
        world.Component<AmountStepper>(Popup + "/choose/open/stake").ChooseAtMost(stake, int.MaxValue);
        world.Component<AmountStepper>(Popup + "/choose/open/limit").ChooseAtMost(limit, int.MaxValue);
        if (xocDia)
            world.Tap(Popup + "/choose/open/btn_xocdia");
        if (local)
            world.Tap(Popup + "/choose/open/btn_local");
        world.Component<TextField>(Popup + "/choose/field_name").Text = name;
        world.Tap(Popup + "/choose/open/btn_open");
        // The code label is filled in only when the table has opened, so the reply needs a few
        // frames before the text is read.
        world.Frames(3);
        return world.TextAt(Popup + "/opened/code_plate/code");
    }

    /// <summary>
    /// Does not check that the player sat down, as the refusal tests use it too and read the
    /// popup's message afterwards. On success the stake has left the wallet and the frames have
    /// brought up the table.
    /// </summary>
    public static void Join(this GameWorld world, string code, int stake, string host = "", string name = "Lan")
    {
        world.OpenPopup();
        world.Component<AmountStepper>(Popup + "/choose/join/stake").ChooseAtMost(stake, int.MaxValue);
        world.Component<TextField>(Popup + "/choose/field_name").Text = name;
        world.Component<TextField>(Popup + "/choose/join/field_code").Text = code;
        world.Component<TextField>(Popup + "/choose/join/field_host").Text = host;
        world.Tap(Popup + "/choose/join/btn_join");
        world.Frames(4);
    }

    /// <summary>Lays the chosen chip (chip index <paramref name="chip"/>) on a square of the table's screen.</summary>
    public static void Lay(this GameWorld world, string square, int chip)
    {
        // The chip is chosen first, since the tap on the square bets whichever chip is selected.
        // The tests count on chips 0 to 3 being worth 10000, 20000, 50000 and 100000.
        world.Tap("Canvas/chips/btn_" + chip);
        world.Tap("Canvas/board/" + square);
        world.Frames(2);
    }

    /// <summary>A second start of the game on the same machine: its saves and files, the same table server.</summary>
    public static GameWorld RestartGame(this GameWorld world, Action<GameSettings>? settings = null)
    {
        var ints = world.Prefs.Ints.ToList();
        var strings = world.Prefs.Strings.ToList();
        var files = world.Fakes.Data.Files.ToList();
        var next = GameWorld.Start(MenuCtrl.SCENE, p =>
        {
            foreach (var (key, value) in ints)
                p.SetInt(key, value);
            foreach (var (key, value) in strings)
                p.SetString(key, value);
        }, device: p =>
        {
            foreach (var (name, data) in files)
                p.Data.WriteAllBytes(name, data);
        }, settings: settings, roomServer: world.RoomServer);
        next.Frames(5);
        return next;
    }

    /// <summary>
    /// Reads the seat from the server's side and not from the screen, so stakes can be checked
    /// independently of the display. It needs a seated session, and Single throws if the seat is
    /// gone.
    /// </summary>
    public static SeatView MySeatView(this GameWorld world) => world.RoomServer.Snapshot(Session.Seat!.Code).Seats.Single(s => s.Seat == Session.MySeat);
}
