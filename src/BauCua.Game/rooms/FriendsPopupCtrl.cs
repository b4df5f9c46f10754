using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The menu's "Chơi cùng bạn bè" popup: on the left "Mở bàn" (the game, the banker's stake, the most
/// a player may lay on one square, and whether other machines on the local network may come), on
/// the right "Vào bàn" (a code, an optional "address:port", the stake to bring). An opened table's
/// code is then shown large, with the local address beside it, until the banker goes to the table.
/// </summary>
public sealed class FriendsPopupCtrl : Component
{
    public const string TEMPLATE = "Friends/Prefabs/FriendsPopup";

    /// <summary>What a banker or a player may bring to a table, and the most a player may lay on one square.</summary>
    public static readonly int[] STAKES = [100000, 200000, 500000, 1000000, 2000000, 5000000, 10000000, 20000000, 50000000];
    public static readonly int[] LIMITS = [10000, 20000, 50000, 100000, 200000, 500000, 1000000, 2000000];

    public SceneObject? choosePanel;
    public SceneObject? openedPanel;
    public TextField? nameField;

    /// <summary>The typed name's caption, shown only with its field: a signed-in player's name is given below it instead.</summary>
    public SceneObject? nameCaption;
    public TextLabel? signedInLabel;
    public TextField? codeField;
    public TextField? hostField;
    public AmountStepper? bankStake;
    public AmountStepper? squareLimit;
    public AmountStepper? joinStake;
    public Image? bauCuaChoice;
    public Image? xocDiaChoice;
    public Sprite? chosenSprite;
    public Sprite? otherSprite;
    public SceneObject? localTick;
    public Button? openButton;
    public Button? joinButton;
    public TextLabel? message;
    public TextLabel? codeLabel;
    public TextLabel? localLabel;
    public TextLabel? hereLabel;

    /// <summary>How many of the tables nearby the popup lists at once.</summary>
    public const int NearbyRows = 3;

    public List<SceneObject> nearbyRows = [];
    public List<TextLabel> nearbyGames = [];
    public List<TextLabel> nearbyBankers = [];
    public TextLabel? nearbyEmpty;

    private TableGame game = TableGame.BauCua;
    private bool local;
    private long shownChanges = -1;
    private long shownNearby = -1;
    private bool listening;
    private readonly List<NearbyTable> listed = [];

    private static RoomSession? Session => FriendsTableCtrl.session;

    public override void OnStart()
    {
        var balance = MoneyCtrl.getUserMoney();
        bankStake?.ChooseAtMost(1000000, balance);
        squareLimit?.ChooseAtMost(100000, int.MaxValue);
        joinStake?.ChooseAtMost(500000, balance);
        var signedIn = PlayerName.SignedIn;
        if (nameField is not null)
        {
            // Someone who has never typed one gets a name to change, rather than a refusal.
            nameField.Text = PlayerName.Kept is { Length: > 0 } kept ? kept : "Người chơi " + Runtime.Random.Range(100, 1000);
            nameField.Object.SetShown(signedIn is null);
        }
        nameCaption?.SetShown(signedIn is null);
        if (signedInLabel is not null)
        {
            signedInLabel.Text = signedIn is null ? "" : "Chơi với tên: " + signedIn;
            signedInLabel.Object.SetShown(signedIn is not null);
        }
        ShowGame();
        ShowLocal();
        openedPanel?.Hide();
        if (Platform.Current.Nearby is { } nearby)
        {
            nearby.StartListening();
            listening = true;
        }
        ShowNearby();
        // A friend's copied line fills both fields, whichever of them it is pasted into.
        foreach (var field in (TextField?[])[codeField, hostField])
        {
            if (field is not null)
                field.Pasting = TakeInvitation;
        }
    }

    private bool TakeInvitation(string pasted)
    {
        if (TableInvitation.Parse(pasted) is not var (code, address) || codeField is null || hostField is null)
            return false;
        codeField.Text = code;
        hostField.Text = address;
        Runtime.Log.Info("friends' table: a pasted line filled the code and the address");
        return true;
    }

    public override void OnDestroyed()
    {
        if (listening)
            Platform.Current.Nearby?.StopListening();
        listening = false;
    }

    public override void OnFrame()
    {
        if (Platform.Current.Nearby is { } nearby && nearby.Changes != shownNearby)
            ShowNearby();
        // The local listener answers in its own time, after the code is already shown.
        if (Session is { } session && openedPanel is { Shown: true } && session.Changes != shownChanges)
        {
            shownChanges = session.Changes;
            ShowOpened(session);
        }
    }

    public void bauCuaClick()
    {
        game = TableGame.BauCua;
        ShowGame();
    }

    public void xocDiaClick()
    {
        game = TableGame.XocDia;
        ShowGame();
    }

    public void localClick()
    {
        local = !local;
        ShowLocal();
    }

    public void openClick()
    {
        if (Session is not { } session || bankStake is null || squareLimit is null)
            return;
        ShowWaiting("Đang mở bàn…");
        session.OpenTable(game, bankStake.Value, squareLimit.Value, PlayerName.Choose(nameField?.Text ?? ""), local, error =>
        {
            if (!Answered(error))
                return;
            choosePanel?.Hide();
            openedPanel?.Show();
            shownChanges = -1;
        });
    }

    public void joinClick() => Join(codeField?.Text ?? "", hostField?.Text ?? "");

    /// <summary>"Vào" on a row of "Bàn gần đây": joins that table with nothing typed.</summary>
    public void JoinNearby(int row)
    {
        if (row >= 0 && row < listed.Count)
            Join(listed[row].Code, listed[row].Address);
    }

    private void Join(string code, string host)
    {
        if (Session is not { } session || joinStake is null)
            return;
        ShowWaiting("Đang vào bàn…");
        session.JoinTable(code, host, joinStake.Value, PlayerName.Choose(nameField?.Text ?? ""), error =>
        {
            if (Answered(error))
                enterClick();
        });
    }

    /// <summary>To the table's own screen.</summary>
    public void enterClick()
    {
        if (!IsDestroyed)
            Object.Destroy();
        Runtime.Scenes.LoadAsync(RoomCtrl.SCENE);
    }

    public void closeClick() => Object.Destroy();

    /// <summary>"Sao chép": the code, with the address a friend needs where the code alone is not enough, for sending through any chat.</summary>
    public void copyClick()
    {
        if (Session?.Seat is not { } seat)
            return;
        var line = TableInvitation.Format(seat.Code, Session.LocalTables?.Address ?? ThisMachine());
        Runtime.Clipboard.Text = line;
        Runtime.Log.Info("friends' table: copied \"" + line + "\"");
        SetMessage("Đã chép: " + line, Palette.Ink);
    }

    private void ShowWaiting(string text)
    {
        SetMessage(text, Palette.Ink);
        SetWaiting(true);
    }

    /// <summary>True when the table took the player; otherwise shows why not and lets the player try again.</summary>
    private bool Answered(string? error)
    {
        if (IsDestroyed)
            return false;
        SetWaiting(false);
        if (error is null)
        {
            SetMessage("", Palette.Ink);
            return true;
        }
        SetMessage(error, Palette.Red);
        return false;
    }

    private void ShowOpened(RoomSession session)
    {
        if (codeLabel is not null)
            codeLabel.Text = session.Seat?.Code ?? "";
        if (hereLabel is not null)
            hereLabel.Text = ThisMachine() is { } address ? "Cửa sổ khác trên máy này: " + address : "";
        if (localLabel is null)
            return;
        localLabel.Text = session.LocalTables switch
        {
            { Address: { } address } => "Máy khác trong mạng nội bộ: " + address,
            { Error: { } error } => "Không mở được cho mạng nội bộ: " + error,
            _ => local ? "Đang mở cho mạng nội bộ…" : "Bạn bè vào bằng mã này",
        };
        localLabel.Color = session.LocalTables?.Error is null ? Palette.Ink : Palette.Red;
    }

    /// <summary>The game's own server, which another window on this machine types as the address; null for a server elsewhere, where the code is enough.</summary>
    private static string? ThisMachine() =>
        Uri.TryCreate(HouseServerUrls.Root(Platform.Current.Settings), UriKind.Absolute, out var server) && server.IsLoopback ? server.Authority : null;

    private void SetWaiting(bool waiting)
    {
        if (openButton is not null)
            openButton.interactable = !waiting;
        if (joinButton is not null)
            joinButton.interactable = !waiting;
    }

    private void SetMessage(string text, Color32 colour)
    {
        if (message is null)
            return;
        message.Text = text;
        message.Color = colour;
    }

    /// <summary>The first few tables nearby, the player's own left out; a word when there are none.</summary>
    private void ShowNearby()
    {
        var nearby = Platform.Current.Nearby;
        shownNearby = nearby?.Changes ?? 0;
        listed.Clear();
        foreach (var table in nearby?.Tables ?? [])
        {
            if (listed.Count < NearbyRows && table.Code != Session?.Seat?.Code)
                listed.Add(table);
        }
        for (var i = 0; i < nearbyRows.Count; i++)
        {
            nearbyRows[i].SetShown(i < listed.Count);
            if (i >= listed.Count)
                continue;
            var table = listed[i];
            nearbyGames[i].Text = (table.Game == TableGame.XocDia.Name ? "Xóc Đĩa" : "Bầu Cua") + " · " + table.Seats + "/" + (RoomHub.MaxPlayers + 1) + " chỗ";
            nearbyBankers[i].Text = table.Banker;
        }
        nearbyEmpty?.Object.SetShown(listed.Count == 0);
    }

    private void ShowGame()
    {
        if (bauCuaChoice is not null)
            bauCuaChoice.Sprite = game == TableGame.BauCua ? chosenSprite : otherSprite;
        if (xocDiaChoice is not null)
            xocDiaChoice.Sprite = game == TableGame.XocDia ? chosenSprite : otherSprite;
    }

    private void ShowLocal() => localTick?.SetShown(local);
}
