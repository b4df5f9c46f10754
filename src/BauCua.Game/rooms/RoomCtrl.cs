/*
 * Polls the process-wide RoomSession from OnFrame and redraws the whole screen through Refresh
 * when the session's Changes count differs from the one last drawn. Taps go the other way: each
 * handler calls the session, whose answer comes back as a new snapshot, a notice or a refusal
 * callback, so no handler edits the table itself. The bowl runs on its own clock, so OnFrame holds
 * back the results and the verdict until it reports itself open. The session outlives this screen,
 * which starts with empty markers and has to catch up with a round already under way.
 */
using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The friends' table's screen: it shows the table as the session last heard it (seats, squares,
/// the bowl, the round's commitment and this game's verdict on it, the countdown, what each seat won
/// or lost) and turns the player's taps into intentions. It draws again only when the session or the
/// countdown changed.
/// </summary>
public sealed class RoomCtrl : Component
{
    public const string SCENE = "room";
    public const string VERIFIED = RoundFinding.VerifiedWords;

    /// <summary>
    /// Set to the screen that started last; in this class only the process reset empties it, so it
    /// is not cleared when the player leaves the scene.
    /// </summary>
    public static Ref<RoomCtrl> instance;

    /// <summary>
    /// The index in this list is the place number at the table: card 0 shows seat 0, and a seat
    /// numbered past the end of the list is not drawn.
    /// </summary>
    public List<SeatCardCtrl> seats = [];
    public List<RoomSquareCtrl> squares = [];
    public RoomBowlCtrl? bowl;
    public HistoryStripCtrl? history_strip;
    public TextLabel? gold_text;
    public TextLabel? codeLabel;
    public TextLabel? roundLabel;
    public TextLabel? verdictLabel;
    public Image? verdictBand;
    public SceneObject? detailsButton;
    public SceneObject? detailsPanel;
    public TextLabel? detailsTitle;
    public TextLabel? detailsText;
    public TextLabel? countdownLabel;
    public TextLabel? statusLabel;
    public SceneObject? shakeButton;
    public SceneObject? openButton;
    public SceneObject? reconnectButton;
    public SceneObject? resultsPanel;
    public TextLabel? resultsTitle;
    public List<TextLabel> resultLines = [];
    public SceneObject? endedPanel;
    public Template? notice;
    public SceneObject? voicePanel;

    /// <summary>
    /// Below zero until the first draw with a session. Refresh reads that as "just opened", so this
    /// must not start at a real count.
    /// </summary>
    private long shownChanges = -1;
    /// <summary>
    /// Starts at the value that means "no countdown", so the label's parent stays as the scene has
    /// it until a round is in play.
    /// </summary>
    private int shownSeconds = -1;
    /// <summary>
    /// The last round this screen covered the bowl for, and below it the last one it showed the
    /// faces of. Each keeps a redraw within the same round from moving the bowl again.
    /// </summary>
    private int coveredRound;
    private int revealedRound;
    private long shownRecent = -1;
    private int shownNotices;
    private bool isBack;
    /// <summary>
    /// Both arrays are indexed by square number and reused by every redraw, so ShowSquares clears
    /// them before it adds anything up.
    /// </summary>
    private readonly int[] totals = new int[TableGame.Squares];
    private readonly int[] mine = new int[TableGame.Squares];

    static RoomCtrl() => ProcessState.Register(ResetProcessState);

    internal static void ResetProcessState() => instance = Ref<RoomCtrl>.Empty;

    private static RoomSession? Session => FriendsTableCtrl.session;

    public override void OnStart()
    {
        instance = this;
        Refresh();
    }

    public override void OnFrame()
    {
        if (Session is { } session && session.Changes != shownChanges)
            Refresh();
        ShowCountdown();
        // Refresh may just have started the bowl sliding, so this is read after it. Results wait
        // for a settled round, an open bowl and faces already handed over for that same round;
        // otherwise the outcome would be readable while the bowl still covers the pieces.
        var revealed = bowl is { IsOpen: true } && Session?.Room?.Round is { Phase: RoundPhase.Settled } round && round.Number == revealedRound;
        resultsPanel?.SetShown(revealed);
        // The verdict's text is empty until the session has judged the round, and an empty text
        // keeps the label, its band and the details button hidden.
        var judged = revealed && verdictLabel is { Text.Length: > 0 };
        verdictLabel?.Object.SetShown(judged);
        verdictBand?.Object.SetShown(judged);
        detailsButton?.SetShown(judged);
        // BackHeld can stay true over several frames; the flag lets one press leave once.
        if (!isBack && Runtime.Input.BackHeld)
        {
            isBack = true;
            backClick();
        }
    }

    // ------------------------------------------------------------ the player's taps

    /// <summary>Lays the chosen chip on a square.</summary>
    public void Bet(int square)
    {
        AudioCtrl.playClick();
        AudioCtrl.play(TableSound.Chip);
        // The click and chip sounds come before the session has judged the bet. A refusal comes to
        // ShowNotice directly, perhaps only after several resends, and does not pass through the
        // session's Notice.
        Session?.Bet(square, MoneyCtrl.getMoney(), ShowNotice);
    }

    /// <summary>
    /// The session ignores this unless the player is the banker, and likewise openClick; a refusal
    /// reaches the screen as a Notice at the next redraw.
    /// </summary>
    public void shakeClick() => Session?.Shake();

    public void openClick() => Session?.Open();

    public void reconnectClick() => Session?.Reconnect();

    /// <summary>Opens the proof of the round just opened: what was sealed, what was revealed, the faces worked out, and how to check the saved file.</summary>
    public void detailsClick()
    {
        if (Session is not { Room.Round: { } round } session || detailsPanel is null)
            return;
        AudioCtrl.playClick();
        if (detailsTitle is not null)
            detailsTitle.Text = "Chi tiết ván #" + round.Number;
        // Written once at the tap: a round that moves on while the panel is open does not change
        // what it says.
        if (detailsText is not null)
            detailsText.Text = session.Details(round);
        detailsPanel.Show();
    }

    public void detailsClose() => detailsPanel?.Hide();

    /// <summary>Opens or closes the reactions and phrases.</summary>
    public void voiceClick() => voicePanel?.SetShown(!voicePanel.Shown);

    /// <summary>Says a reaction or phrase to the whole table, and closes the panel.</summary>
    public void Say(string voice)
    {
        voicePanel?.Hide();
        Session?.Voices.Speak(voice, ShowNotice);
    }

    /// <summary>Gets up from the table and goes back to the menu; the stake comes back when the server lets the seat go.</summary>
    public void backClick()
    {
        // Leave goes first, so the seat is recorded as leaving before the scene changes; the
        // session lives on and receives the stake from whichever screen is showing.
        Session?.Leave();
        Runtime.Scenes.Load(MenuCtrl.SCENE);
    }

    private void ShowNotice(string text)
    {
        if (notice is not null && Runtime.CurrentScene is not null)
            RoomNotice.Show(Runtime, notice, text);
    }

    // ------------------------------------------------------------ what the table shows

    private void Refresh()
    {
        if (Session is not { } session)
            return;
        // On the first draw the notices already said count as shown, so opening the screen does
        // not replay an old one.
        if (shownChanges < 0)
            shownNotices = session.NoticeCount;
        shownChanges = session.Changes;
        var room = session.Room;
        ShowSeats(session, room);
        ShowSquares(session, room);
        ShowRound(session, room);
        ShowHistory(room);
        ShowStatus(session, room);
        // Compared by count, not by words. If two notices were said since the last draw, only the
        // later one is shown.
        if (session.NoticeCount != shownNotices && session.Notice is { } said)
        {
            shownNotices = session.NoticeCount;
            ShowNotice(said);
        }
    }

    private void ShowSeats(RoomSession session, RoomSnapshot? room)
    {
        var origin = PictureOrigin(session.Seat?.Host);
        for (var i = 0; i < seats.Count; i++)
        {
            var view = room?.Seats.FirstOrDefault(s => s.Seat == i);
            if (view is null)
                seats[i].Empty();
            else
                seats[i].Show(view, i == session.MySeat, origin);
            seats[i].ShowVoice(view is null ? null : session.Voices.Saying(i), session.Voices.ShownUntil(i), view is not null && session.Voices.IsMuted(i));
        }
        // The snapshot's stake comes first since it follows wins and losses; before a snapshot
        // arrives the seat record gives the amount brought, and without a seat it is 0.
        var myStake = room?.Seats.FirstOrDefault(s => s.Seat == session.MySeat)?.Stake ?? session.Seat?.Stake ?? 0;
        if (gold_text is not null)
            // The stake at the table, written as its seat card writes it: this is not the wallet the
            // single-player tables show as "$…", and a player reads the two numbers side by side.
            gold_text.Text = GoldText.Format(myStake);
        // Read from the seat record rather than the snapshot, so the code shows while the table is
        // still being opened and follows when a taken code is swapped for a fresh one.
        if (codeLabel is not null)
            codeLabel.Text = session.Seat is { Code.Length: > 0 } seat ? "Bàn " + seat.Code : "";
    }

    private void ShowSquares(RoomSession session, RoomSnapshot? room)
    {
        Array.Clear(totals);
        Array.Clear(mine);
        // A settled round leaves both arrays at zero, which clears the chips from the squares.
        if (room?.Round is { Phase: not RoundPhase.Settled } round)
        {
            foreach (var bet in round.Bets)
            {
                totals[bet.Square] += bet.Amount;
                if (bet.Seat == session.MySeat)
                    mine[bet.Square] += bet.Amount;
            }
        }
        foreach (var square in squares)
            square.Show(totals[square.SquareIndex], mine[square.SquareIndex]);
    }

    private void ShowRound(RoomSession session, RoomSnapshot? room)
    {
        var round = room?.Round;
        // The commitment first seen wins over the one in the snapshot, so a value changed later
        // does not quietly take its place here.
        if (roundLabel is not null)
            roundLabel.Text = round is null ? "Chờ nhà cái lắc bát" : "Ván #" + round.Number + " · cam kết " + Short(session.SeenCommitment(round.Number) ?? round.Commitment) + "…";
        if (round is not null && bowl is not null)
        {
            // A round seen before it settles is covered once. When it settles, Reveal slides the
            // bowl open if this screen covered that round; entering when round 7 is already
            // settled finds coveredRound at 0, so ShowOpen puts the faces up at once.
            if (round.Phase != RoundPhase.Settled && round.Number != coveredRound)
            {
                coveredRound = round.Number;
                bowl.Cover();
            }
            else if (round.Phase == RoundPhase.Settled && round.Faces is { } faces && round.Number != revealedRound)
            {
                revealedRound = round.Number;
                if (round.Number == coveredRound)
                    bowl.Reveal(faces);
                else
                    bowl.ShowOpen(faces);
                ShowResults(session, round);
            }
        }
        if (verdictLabel is not null && round is not null)
        {
            var verdict = session.VerdictOn(round.Number);
            verdictLabel.Text = verdict is null ? "" : verdict.IsVerified ? VERIFIED : Warning(round.Number, verdict);
            // Gold on lacquer for the tick, deep red on ivory for a warning: either well past 4.5:1.
            verdictLabel.Color = verdict is { IsVerified: false } ? Palette.DeepRed : Palette.LightGold;
            if (verdictBand is not null)
                verdictBand.Color = verdict is { IsVerified: false } ? Palette.Ivory : Palette.Lacquer;
        }
        var banker = session.IsBanker && room is { Ended: false };
        // The pattern reads as "round is (null or settled)", so all three conditions must hold.
        // The banker test has already ruled out a null room, which is what allows the "!".
        shakeButton?.SetShown(banker && room!.Closing == false && round is null or { Phase: RoundPhase.Settled });
        openButton?.SetShown(banker && round is { Phase: RoundPhase.Betting or RoundPhase.Closed });
    }

    private void ShowResults(RoomSession session, RoundView round)
    {
        if (resultsTitle is not null)
            resultsTitle.Text = "Kết quả ván #" + round.Number;
        var results = round.Results ?? [];
        for (var i = 0; i < resultLines.Count; i++)
        {
            var line = resultLines[i];
            // Lines past the last result are blanked, or names from a round with more players
            // would linger.
            if (i >= results.Count)
            {
                line.Text = "";
                continue;
            }
            var result = results[i];
            // The session remembers names for the round, so a player who has got up is still
            // named; the place number stands in when no name is known.
            var name = session.NameAt(result.Seat) ?? "Ghế " + result.Seat;
            if (result.Seat == RoomHub.BankerSeat)
                name += " (nhà cái)";
            // The sign is written by hand and the amount formatted without it: a net of -500 gives
            // "−" before the formatted 500, and 0 gets no sign.
            line.Text = name + "   " + (result.Net > 0 ? "+" : result.Net < 0 ? "−" : "") + GoldText.Format(Math.Abs(result.Net));
            line.Color = result.Net > 0 ? Palette.LightGold : result.Net < 0 ? Palette.Cream.WithAlpha(200) : Palette.Cream;
        }
    }

    private void ShowHistory(RoomSnapshot? room)
    {
        if (history_strip is null || room is null || TableGame.Named(room.Game) is not { } game)
            return;
        // A cheap key for "has the history changed": last round 12 with 10 entries gives 1210. An
        // empty history gives 0, which still differs from the starting -1, so it is drawn once.
        var recent = room.Recent.Count == 0 ? 0 : room.Recent[^1].Number * 100L + room.Recent.Count;
        if (recent == shownRecent)
            return;
        shownRecent = recent;
        var xocDia = game == TableGame.XocDia;
        // Xóc đĩa is kept as one number a round, the sum of its faces: 1, 0, 1, 1 becomes 3. With
        // n pieces that sum runs from 0 to n, hence Pieces + 1 values. The other games keep each
        // piece's face.
        var history = new RoundHistory(new HistoryShape("", xocDia ? 1 : game.Pieces, xocDia ? game.Pieces + 1 : game.FacesPerPiece));
        Span<int> red = stackalloc int[1];
        foreach (var past in room.Recent)
        {
            if (xocDia)
            {
                red[0] = past.Faces.Sum();
                history.Add(red);
            }
            else
            {
                history.Add([.. past.Faces]);
            }
        }
        history_strip.Show(history);
    }

    private void ShowStatus(RoomSession session, RoomSnapshot? room)
    {
        var offline = session.Link == RoomLink.Offline && session.Seat is not null;
        reconnectButton?.SetShown(offline);
        // The session drops its seat once the stake is handed back, so a missing seat counts as
        // ended even with no snapshot left to say so.
        endedPanel?.SetShown(room is { Ended: true } || session.Seat is null);
        if (statusLabel is null)
            return;
        // Order matters: trouble with the link hides the word that the table is closing.
        statusLabel.Text = session.Link switch
        {
            RoomLink.Reconnecting => "Mất kết nối, đang nối lại…",
            RoomLink.Connecting => "Đang kết nối…",
            RoomLink.Offline when session.Seat is not null => "Mất kết nối với bàn",
            _ when room is { Closing: true, Ended: false } => "Nhà cái đã rời bàn: bàn đóng sau ván này",
            _ => "",
        };
    }

    private void ShowCountdown()
    {
        if (countdownLabel is null)
            return;
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only once the time has run out.
        // The label can then say time is up while the phase is still Betting, until a snapshot
        // moves it on. -1 hides the label's parent.
        var seconds = Session?.Room?.Round switch
        {
            { Phase: RoundPhase.Betting } => Math.Max(0, (int)MathF.Ceiling(Session!.BetsCloseAt - Time.TimeSinceStart)),
            { Phase: RoundPhase.Closed } => 0,
            _ => -1,
        };
        if (seconds == shownSeconds)
            return;
        shownSeconds = seconds;
        countdownLabel.Object.Parent?.SetShown(seconds >= 0);
        countdownLabel.Text = seconds > 0 ? "Còn " + seconds + " giây" : "Hết giờ đặt";
    }

    /// <summary>The table server's web origin: portraits come from there and nowhere else.</summary>
    private static string PictureOrigin(string? host) =>
        host is null ? HouseServerUrls.Root(Platform.Current.Settings) : RoomAddress.Origin(host);

    /// <summary>The warning a player reads when a round fails the game's check: which round, and what did not hold.</summary>
    public static string Warning(int round, RoundFinding verdict) => "⚠ Ván #" + round + " không khớp: " + verdict.Warning;

    /// <summary>
    /// The length test keeps a commitment shorter than eight characters from throwing on the slice.
    /// </summary>
    private static string Short(string commitment) => commitment.Length > 8 ? commitment[..8] : commitment;
}
