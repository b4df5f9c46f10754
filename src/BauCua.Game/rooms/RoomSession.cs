using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// The player's seat at a friends' table, for the life of the process: sitting down and getting up
/// with the stake moved through the wallet, the table as the server last showed it, the player's
/// intentions, a fresh client seed for every round and the game's own check of every round.
/// The stake moves out of the wallet when the player sits down and what is left comes back once,
/// when the seat is let go; <see cref="SeatRecord"/> keeps what a crash must not lose.
/// Everything here runs on the frame thread.
/// </summary>
public sealed class RoomSession
{
    public const string NotEnoughGold = "Không đủ vàng để mang theo";
    public const string AlreadySeated = "Bạn đang ngồi ở một bàn khác";
    public const string WrongCode = "Mã bàn gồm 6 chữ và số";
    public const string WrongAddress = "Địa chỉ phải có dạng 192.168.1.5:5090";
    public const string NameMissing = "Hãy nhập tên của bạn";
    public const string ConnectionLost = "Mất kết nối với bàn; đang thử lại";
    // Told before anything is sent, in the words the server would refuse the bet with.
    public const string NotBetting = RoomErrors.NotYetBetting;
    public const string BetsOver = RoomErrors.BetsClosed;
    public const string SeedNotCounted = "Bạn vào sau khi bát đã niêm phong: hạt giống của bạn không tính ở ván này";

    private readonly IRoomService rooms;
    private readonly Func<float> now;
    private readonly IDebugLog log;
    /// <summary>Codes proposed for one opening before the game gives up on it.</summary>
    private const int MaxCodesProposed = 8;

    private readonly RoundWitness witness;
    private SeatRecord? seat;
    private RoomSnapshot? room;
    private bool awaiting;
    private bool localTablesOpen;
    private bool recovering;
    private bool leftByEarlierRun;
    private int codesRefused;
    private string? betsOpenSaid;
    private float? resendAt;
    private readonly List<(float At, Action Send)> later = [];
    private readonly Dictionary<int, string> names = [];
    private int namesRound;

    public RoomSession(IRoomService rooms, Func<float> now, IDebugLog log)
    {
        this.rooms = rooms;
        this.now = now;
        this.log = log;
        rooms.RoomChanged += Arrived;
        rooms.LinkChanged += LinkChanged;
        witness = new RoundWitness(Prefs, log);
        Voices = new SeatVoices(rooms, now, log, () => seat?.Code, Changed);
        // At once, so that no table is opened or joined over a seat an earlier run left.
        seat = SeatRecord.Load(Prefs, log);
        leftByEarlierRun = seat is not null;
    }

    public SeatRecord? Seat => seat;

    /// <summary>The reactions and phrases of the table, and the seats the player muted.</summary>
    public SeatVoices Voices { get; }

    /// <summary>The table as the server last showed it, while the player has a seat there.</summary>
    public RoomSnapshot? Room => room;

    public RoomLink Link => rooms.Link;

    public TableGame? Game => TableGame.Named(room?.Game ?? seat?.Game);

    public bool IsBanker => seat is { Seat: RoomHub.BankerSeat };

    /// <summary>Grows with every change a screen of the table shows, so the screen redraws only then.</summary>
    public long Changes { get; private set; }

    /// <summary>The last word for the player: a refusal, a lost connection, gold handed back; null for none.</summary>
    public string? Notice { get; private set; }

    /// <summary>Grows with every <see cref="Notice"/>, so the same words said twice show twice.</summary>
    public int NoticeCount { get; private set; }

    /// <summary>The last "Đã trả lại … vàng từ bàn …": a stake back in the wallet, told wherever the player is, the menu at start included.</summary>
    public string? StakeBack { get; private set; }

    /// <summary>Grows with every <see cref="StakeBack"/>.</summary>
    public int StakeBackCount { get; private set; }

    /// <summary>When, on the frame clock, the bets of the round in play close.</summary>
    public float BetsCloseAt { get; private set; }

    /// <summary>The "address:port" of this game's listener on the local network, once opened; or why it could not be.</summary>
    public LocalTables? LocalTables { get; private set; }

    /// <summary>Set when a seat kept from an earlier run was taken again at start: the table is there to go back to. The menu clears it.</summary>
    public bool ResumedAtStart { get; set; }

    /// <summary>The name of whoever sat in a place during the round in play or just settled, though they have got up since.</summary>
    public string? NameAt(int place) => names.GetValueOrDefault(place);

    /// <summary>The round's proof as the player reads it under "Chi tiết".</summary>
    public string Details(RoundView round) =>
        seat is null ? "" : RoundDetails.Text(Game, round, witness.Seen(seat.Code, round.Number), witness.VerdictOn(seat.Code, round.Number),
            System.IO.Path.Combine(Platform.Current.Data.Path, RoundProofFiles.NameOf(seat.Code, round.Number)));

    /// <summary>The server's commitment to a round as this game first saw it, which a later change cannot replace on screen.</summary>
    public string? SeenCommitment(int round) => seat is null ? null : witness.Seen(seat.Code, round)?.ServerCommitment;

    public RoundFinding? VerdictOn(int round) => seat is null ? null : witness.VerdictOn(seat.Code, round);

    /// <summary>The player's seat number, or -1.</summary>
    public int MySeat => seat?.Seat ?? -1;

    private static int Balance => MoneyCtrl.getUserMoney();

    private static IPreferenceStore Prefs => Platform.Current.Prefs;

    // ------------------------------------------------------------ sitting down

    /// <summary>Opens a table with the player as its banker; <paramref name="done"/> gets null once seated, else the reason shown.</summary>
    public void OpenTable(TableGame game, int stake, int squareLimit, string name, bool local, Action<string?> done)
    {
        if (Refusal(stake, name) is { } refused)
        {
            done(refused);
            return;
        }
        LocalTables = null;
        if (local)
        {
            rooms.OpenLocalTables(opened =>
            {
                LocalTables = opened;
                localTablesOpen = opened.Address is not null;
                Changed();
            });
        }
        var code = TableCode.New();
        rooms.Connect(null, code);
        Sit(nameof(IRoomHub.OpenTable), new OpenTableIntent(NewId(), game.Name, stake, squareLimit, name, code), null, code, game.Name, stake, done);
    }

    /// <summary>Sits the player at another's table, on the house server or at "address:port".</summary>
    public void JoinTable(string typedCode, string typedHost, int stake, string name, Action<string?> done)
    {
        if (TableCode.Normalise(typedCode) is not { } code)
        {
            done(WrongCode);
            return;
        }
        string? host = null;
        if (typedHost.Trim().Length > 0 && (host = RoomAddress.Normalise(typedHost)) is null)
        {
            done(WrongAddress);
            return;
        }
        if (Refusal(stake, name) is { } refused)
        {
            done(refused);
            return;
        }
        rooms.Connect(host, code);
        Sit(nameof(IRoomHub.JoinTable), new JoinTableIntent(NewId(), code, stake, name), host, code, "", stake, done);
    }

    private string? Refusal(int stake, string name)
    {
        if (seat is not null)
            return AlreadySeated;
        if (name.Trim().Length == 0)
            return NameMissing;
        return stake <= 0 || stake > Balance ? NotEnoughGold : null;
    }

    private void Sit(string method, object intent, string? host, string code, string game, int stake, Action<string?> done)
    {
        codesRefused = 0;
        seat = new SeatRecord
        {
            Host = host,
            Code = code,
            Game = game,
            Stake = stake,
            Pending = new PendingIntent(method, GameJson.Write(intent)),
            Move = new WalletMove(-stake, Balance),
        };
        seat.Save(Prefs);
        if (!MoneyCtrl.updateMoney(-stake, 0))
        {
            Forget();
            done(NotEnoughGold);
            return;
        }
        Keep(seat with { Move = null });
        log.Info("friends' table: " + stake + " brought from the wallet");
        Send(method, intent, done);
    }

    // ------------------------------------------------------------ at the table

    /// <summary>Lays gold on a square of the round in play; <paramref name="refused"/> hears why not, if not.</summary>
    public void Bet(int square, int amount, Action<string> refused)
    {
        if (seat is not { IsSeated: true } || room?.Round is not { Phase: RoundPhase.Betting } round)
        {
            refused(room?.Round is { Phase: RoundPhase.Closed } ? BetsOver : NotBetting);
            return;
        }
        if (seat.BetRound != round.Number)
            Keep(seat with { BetRound = round.Number });
        SendAgainWhenLost(nameof(IRoomHub.Bet), new BetIntent(NewId(), round.Number, square, amount), answer =>
        {
            if (answer.Reply is { Ok: true })
                log.Info("friends' table: laid " + amount + " on square " + square + " in round " + round.Number);
            else
                log.Info("friends' table: the bet was not taken: " + (answer.Reply?.Error ?? answer.Failure));
            TableAnswered(answer, refused);
        });
    }

    /// <summary>The banker shakes the bowl for the next round.</summary>
    public void Shake()
    {
        if (IsBanker && room is { } table)
            SendAgainWhenLost(nameof(IRoomHub.Shake), new RoundIntent(NewId(), (table.Round?.Number ?? 0) + 1), answer => TableAnswered(answer, Tell));
    }

    /// <summary>The banker opens the bowl of the round in play.</summary>
    public void Open()
    {
        if (IsBanker && room?.Round is { } round)
            SendAgainWhenLost(nameof(IRoomHub.Open), new RoundIntent(NewId(), round.Number), answer => TableAnswered(answer, Tell));
    }

    /// <summary>Gets up; what is left of the stake comes back now, or once the round in play is settled.</summary>
    public void Leave()
    {
        if (seat is not { IsSeated: true } || seat.Leaving)
            return;
        var id = NewId();
        Keep(seat with { Leaving = true, LeaveId = id });
        SendForSeat(nameof(IRoomHub.Leave), new LeaveIntent(id));
    }

    /// <summary>Sends again what is due: the seat's intention that got no reply or was answered "busy", and the table's. Call it every frame.</summary>
    public void Tick()
    {
        if (resendAt is null && later.Count == 0)
            return;
        var time = now();
        if (resendAt is { } at && at <= time)
        {
            resendAt = null;
            if (rooms.Link == RoomLink.Online)
                Resend();
        }
        for (var i = later.Count - 1; i >= 0; i--)
        {
            if (later[i].At > time)
                continue;
            var send = later[i].Send;
            later.RemoveAt(i);
            send();
        }
    }

    /// <summary>A table's intention (a bet, a shake, an open, a seed) sent again with its id while it got no reply or a refusal that is not final, a few times, then answered as it stands.</summary>
    private void SendAgainWhenLost(string method, object intent, Action<RoomAnswer> answered, int attempt = 1)
    {
        rooms.Send(method, intent, answer =>
        {
            var again = answer is { Arrived: false, Sent: true } || answer.Reply is { TryAgain: true };
            if (!again || attempt >= MaxAttempts || seat is not { IsSeated: true })
            {
                answered(answer);
                return;
            }
            log.Warning("friends' table: " + method + " got " + (answer.Reply?.Error ?? "no reply (" + answer.Failure + ")") + "; sending it again");
            // A connection that no longer holds the seat takes it up again first.
            if (answer.Reply?.Error is RoomErrors.NotSeated or RoomErrors.SeatElsewhere)
                Resend();
            later.Add((now() + RetrySeconds, () => SendAgainWhenLost(method, intent, answered, attempt + 1)));
        });
    }

    private const int MaxAttempts = 4;

    private static float RetrySeconds => (float)Platform.Current.Settings.Rooms.RetrySeconds;

    /// <summary>The seat's intention is sent again a little later, unless a new connection sends it first.</summary>
    private void ResendSoon() => resendAt = now() + RetrySeconds;

    private void TableAnswered(RoomAnswer answer, Action<string> refused)
    {
        if (answer.Reply is not { } reply)
        {
            refused(ConnectionLost);
            return;
        }
        if (!reply.Ok)
        {
            refused(reply.Error ?? "Bàn không nhận");
            return;
        }
        if (reply.Room is { } table)
            Arrived(table);
    }

    private void Tell(string notice)
    {
        Notice = notice;
        NoticeCount++;
        Changed();
    }

    /// <summary>Connects again after the service gave up, and takes the seat up again.</summary>
    public void Reconnect()
    {
        if (seat is null)
            return;
        rooms.Connect(seat.Host, seat.Code);
        if (rooms.Link == RoomLink.Online)
            Resend();
    }

    // ------------------------------------------------------------ the next start

    /// <summary>
    /// Takes up the seat an earlier run left, read when the session was made: finishes a wallet move a
    /// crash cut short, then asks the server again (with the same id, if an intention was left
    /// unanswered) for the seat or its stake. Call it once, when the wallet is loaded.
    /// </summary>
    public void Recover()
    {
        if (!leftByEarlierRun || seat is null)
            return;
        leftByEarlierRun = false;
        if (seat.Move is { } move && !FinishMove(move))
            return;
        log.Info("friends' table: a seat at " + (seat.Code.Length > 0 ? seat.Code : "a table") + " is kept from an earlier run; asking for it again");
        recovering = true;
        rooms.Connect(seat.Host, seat.Code);
        Resend();
    }

    /// <summary>Completes or forgets a move a crash cut short; false when that ends the seat's record.</summary>
    private bool FinishMove(WalletMove move)
    {
        var applied = move.AppliedTo(Balance);
        if (applied is null)
            log.Error("friends' table: the balance " + Balance + " is neither before nor after the move of " + move.Amount + " from " + move.Before + "; taking it as made");
        if (move.Amount < 0)
        {
            // A stake that never left the wallet never reached a table.
            if (applied == false)
            {
                Forget();
                return false;
            }
            Keep(seat! with { Move = null });
            return true;
        }
        if (applied == false)
            MoneyCtrl.updateMoney(move.Amount, 0);
        log.Info("friends' table: " + move.Amount + " handed back to the wallet");
        var code = seat!.Code;
        Forget();
        if (move.Amount > 0)
            TellStakeBack(move.Amount, code);
        return false;
    }

    private void Resend()
    {
        if (awaiting || seat is null)
            return;
        // A leave goes again only once the seat is taken up on this connection, which it may not hold yet.
        if (seat.Pending is { Method: not nameof(IRoomHub.Leave) } pending && IntentOf(pending) is { } intent)
            Send(pending.Method, intent, null);
        else if (seat.IsSeated)
            ResumeSeat();
    }

    private static object? IntentOf(PendingIntent pending) => pending.Method switch
    {
        nameof(IRoomHub.OpenTable) => GameJson.Read<OpenTableIntent>(pending.Intent),
        nameof(IRoomHub.JoinTable) => GameJson.Read<JoinTableIntent>(pending.Intent),
        nameof(IRoomHub.Resume) => GameJson.Read<ResumeIntent>(pending.Intent),
        nameof(IRoomHub.Leave) => GameJson.Read<LeaveIntent>(pending.Intent),
        _ => null,
    };

    // ------------------------------------------------------------ intentions that decide the seat

    /// <summary>A resume or a leave: kept as pending first, so a crash before its answer asks again with the same id.</summary>
    private void SendForSeat(string method, object intent)
    {
        Keep(seat! with { Pending = new PendingIntent(method, GameJson.Write(intent)) });
        Send(method, intent, null);
    }

    /// <summary>Asks for the seat by its key: it is taken up again, or its stake comes back.</summary>
    private void ResumeSeat() => SendForSeat(nameof(IRoomHub.Resume), new ResumeIntent(NewId(), seat!.Code, seat.SeatKey));

    private void Send(string method, object intent, Action<string?>? done)
    {
        awaiting = true;
        rooms.Send(method, intent, answer =>
        {
            awaiting = false;
            if (method is nameof(IRoomHub.OpenTable) or nameof(IRoomHub.JoinTable))
                SitAnswered(answer, done);
            else
                SeatAnswered(answer);
            if (recovering && answer.Arrived)
            {
                ResumedAtStart = seat is { IsSeated: true, Leaving: false, Pending: null };
                recovering = false;
            }
        });
    }

    private void SitAnswered(RoomAnswer answer, Action<string?>? done)
    {
        if (seat is null)
            return;
        if (answer.Reply is not { } reply)
        {
            if (!answer.Sent)
            {
                log.Warning("friends' table: could not reach the table (" + answer.Failure + "); the stake goes back");
                HandBack(seat.Stake);
                done?.Invoke("Không kết nối được tới bàn");
                return;
            }
            log.Warning("friends' table: no answer to sitting down (" + answer.Failure + "); asking again");
            done?.Invoke(ConnectionLost);
            ResendSoon();
            return;
        }
        if (reply.TryAgain)
        {
            // It may have been applied, its answer lost with a failing write: the same id goes again and tells.
            log.Warning("friends' table: sitting down was answered '" + reply.Error + "'; asking again with the same id");
            done?.Invoke(reply.Error ?? ConnectionLost);
            ResendSoon();
            return;
        }
        if (!reply.Ok && reply.Error == TableCode.Taken && seat.Pending is { Method: nameof(IRoomHub.OpenTable) } opening && ProposeAgain(opening, done))
            return;
        if (!reply.Ok)
        {
            log.Info("friends' table: refused a seat: " + reply.Error);
            HandBack(seat.Stake);
            done?.Invoke(reply.Error ?? "Bàn không nhận");
            return;
        }
        if (reply.Seat is not { } ticket || TableCode.Normalise(ticket.Code) != ticket.Code || !RoundDerivation.IsHexSeed(ticket.SeatKey, 16))
        {
            log.Error("friends' table: the server took the stake but gave no usable seat; asking again later");
            done?.Invoke("Bàn trả lời sai; sẽ thử lại sau");
            return;
        }
        Keep(seat with { Code = ticket.Code, Seat = ticket.Seat, SeatKey = ticket.SeatKey, Pending = null });
        log.Info("friends' table: seated at " + ticket.Code + " in seat " + ticket.Seat);
        if (reply.Room is { } table)
            Arrived(table);
        Changed();
        done?.Invoke(null);
    }

    /// <summary>
    /// Another table has the code proposed: the opening goes again with a fresh code, on a connection
    /// that names it, the stake still out of the wallet. False once enough codes were refused, which
    /// only a server that refuses every code would do.
    /// </summary>
    private bool ProposeAgain(PendingIntent opening, Action<string?>? done)
    {
        if (++codesRefused > MaxCodesProposed || GameJson.Read<OpenTableIntent>(opening.Intent) is not { } refused)
            return false;
        var code = TableCode.New();
        log.Info("friends' table: the code " + refused.Code + " is taken; proposing " + code);
        var intent = refused with { IntentId = NewId(), Code = code };
        Keep(seat! with { Code = code, Pending = new PendingIntent(nameof(IRoomHub.OpenTable), GameJson.Write(intent)) });
        rooms.Connect(null, code);
        Send(nameof(IRoomHub.OpenTable), intent, done);
        return true;
    }

    private void SeatAnswered(RoomAnswer answer)
    {
        if (seat is null)
            return;
        if (answer.Reply is not { } reply)
        {
            // Kept pending: the same intention goes again once the connection is back, or at the next start.
            log.Warning("friends' table: no answer about the seat (" + answer.Failure + ")");
            Tell(ConnectionLost);
            ResendSoon();
            return;
        }
        if (reply.Returned > 0)
        {
            var code = seat.Code;
            HandBack(reply.Returned);
            TellStakeBack(reply.Returned, code);
            return;
        }
        var method = seat.Pending?.Method;
        if (reply.TryAgain)
        {
            log.Warning("friends' table: " + method + " for the seat was answered '" + reply.Error + "'; asking again with the same id");
            if (method == nameof(IRoomHub.Leave) && reply.Error is RoomErrors.NotSeated or RoomErrors.SeatElsewhere)
                ResumeSeat();
            else
                ResendSoon();
            return;
        }
        if (!reply.Ok)
        {
            log.Error("friends' table: the server refused " + method + " for the seat: " + reply.Error);
            if (method == nameof(IRoomHub.Resume))
            {
                // The server no longer knows the seat: there is nothing left to ask it for.
                Forget();
                Tell(reply.Error ?? "Bàn không còn nữa");
                return;
            }
            Keep(seat with { Pending = null, Leaving = false, LeaveId = null });
            Tell(reply.Error ?? "Bàn không nhận");
            return;
        }
        var asked = seat.Pending is { } sent ? IdOf(sent) : null;
        var leaveId = asked == seat.LeaveId ? null : seat.LeaveId;
        if (reply.Room is not { } table)
        {
            if (method == nameof(IRoomHub.Resume) && leaveId is not null)
            {
                // Paid out to a leave whose reply was lost: its answer is kept under its id, which asks for it.
                log.Info("friends' table: the seat at " + seat.Code + " was paid out; asking what the leave was answered");
                SendForSeat(nameof(IRoomHub.Resume), new ResumeIntent(leaveId, seat.Code, seat.SeatKey));
                return;
            }
            log.Info("friends' table: the seat at " + seat.Code + " is over, nothing was left to hand back");
            Forget();
            Changed();
            return;
        }
        Keep(seat with { Pending = null, LeaveId = method == nameof(IRoomHub.Leave) ? null : seat.LeaveId });
        Arrived(table);
        if (method == nameof(IRoomHub.Resume) && seat is { Leaving: true, Pending: null } && leaveId is not null && !awaiting)
            SendForSeat(nameof(IRoomHub.Leave), new LeaveIntent(leaveId));
    }

    private static string? IdOf(PendingIntent pending) => IntentOf(pending) switch
    {
        ResumeIntent resume => resume.IntentId,
        LeaveIntent leave => leave.IntentId,
        OpenTableIntent open => open.IntentId,
        JoinTableIntent join => join.IntentId,
        _ => null,
    };

    private void TellStakeBack(int amount, string code)
    {
        StakeBack = "Đã trả lại " + GoldText.Format(amount) + " vàng từ bàn " + code;
        StakeBackCount++;
        Tell(StakeBack);
    }

    /// <summary>Gold from the seat back to the wallet, journaled, and the seat's record ended.</summary>
    private void HandBack(int amount)
    {
        Keep(seat! with { Move = new WalletMove(amount, Balance) });
        if (amount > 0)
            MoneyCtrl.updateMoney(amount, 0);
        log.Info("friends' table: " + amount + " handed back to the wallet");
        Forget();
    }

    private void Forget()
    {
        SeatRecord.Forget(Prefs);
        witness.Forget();
        seat = null;
        room = null;
        awaiting = false;
        Voices.Clear();
        if (localTablesOpen)
        {
            rooms.CloseLocalTables();
            localTablesOpen = false;
        }
        rooms.Disconnect();
        Changed();
    }

    private void Keep(SeatRecord record)
    {
        seat = record;
        record.Save(Prefs);
    }

    // ------------------------------------------------------------ what the server shows

    private void LinkChanged(RoomLink link)
    {
        Changed();
        if (link == RoomLink.Online)
            Resend();
    }

    private void Arrived(RoomSnapshot snapshot)
    {
        if (seat is not { IsSeated: true } || snapshot.Code != seat.Code)
            return;
        if (SnapshotCheck.Problem(snapshot) is { } problem)
        {
            log.Error("friends' table: a snapshot out of form is dropped: " + problem);
            return;
        }
        if (room is { } shown && snapshot.Version <= shown.Version)
            return;
        room = snapshot;
        KeepNames(snapshot);
        if (snapshot.Round is { } round)
            Observe(snapshot, round);
        if (snapshot.Ended || seat.Leaving && snapshot.Round is null or { Phase: RoundPhase.Settled })
        {
            if (seat.Pending is null && !awaiting)
                ResumeSeat();
        }
        Changed();
    }

    /// <summary>Each place's name, kept for the round so that its results still name a player who got up before the open.</summary>
    private void KeepNames(RoomSnapshot snapshot)
    {
        var number = snapshot.Round?.Number ?? 0;
        if (number != namesRound)
        {
            names.Clear();
            namesRound = number;
        }
        foreach (var place in snapshot.Seats)
            names[place.Seat] = place.Name;
    }

    private void Observe(RoomSnapshot snapshot, RoundView round)
    {
        if (round.Phase == RoundPhase.Betting)
        {
            BetsCloseAt = now() + round.BetsCloseInMs / 1000f;
            if (betsOpenSaid != round.Id)
            {
                betsOpenSaid = round.Id;
                log.Info("friends' table: round " + round.Id + " open for bets, commitment " + round.Commitment + ", digest " + round.Digest);
            }
        }
        var code = seat!.Code;
        var next = witness.Observe(snapshot, seat.Seat, NewId);
        if (next.Commit is { } commit)
        {
            log.Info("friends' table: round " + round.Id + " shaken, commitment " + round.Commitment + "; sealing this game's seed");
            SendAgainWhenLost(nameof(IRoomHub.Commit), commit, answer =>
            {
                if (answer.Reply is { Ok: true })
                    witness.CommitTaken(code, commit.Round);
                TableAnswered(answer, refused => log.Warning("friends' table: the seed's commitment for round " + commit.Round + " was not taken: " + refused));
            });
        }
        if (next.Reveal is { } reveal)
            SendAgainWhenLost(nameof(IRoomHub.SendSeed), reveal, answer => TableAnswered(answer, refused => log.Warning("friends' table: the seed for round " + reveal.Round + " was not taken: " + refused)));
        if (next.Fault is { } fault)
        {
            log.Error("friends' table: round " + round.Id + " is not as it was shown: " + fault.Reason);
            Tell("⚠ " + fault.Warning);
        }
        if (next.SeedLeftOut)
            Tell(SeedNotCounted);
        if (next.Verdict is { } verdict)
            Checked(snapshot, round, verdict);
        // Only a round this seat laid chips on is its own: a place taken again shows its last sitting's result.
        if (round.Phase == RoundPhase.Settled && round.Number == seat.BetRound && round.Number > seat.CountedRound)
            CountWin(round);
    }

    private void Checked(RoomSnapshot snapshot, RoundView round, RoundFinding verdict)
    {
        log.Info("friends' table: round " + round.Id + " shows " + string.Join(" ", round.Faces ?? []));
        if (verdict.IsVerified)
            log.Info("friends' table: round " + round.Id + " verified");
        else
            log.Error("friends' table: round " + round.Id + " failed its check: " + verdict.Reason);
        if (round.Proof(snapshot.Game) is { } proof && witness.Seen(seat!.Code, round.Number) is { ServerCommitment: { } commitment } seen)
            RoundProofFiles.Save(seat.Code, round.Number, proof with { Version = RoundProof.CurrentVersion, Seen = new RoundSeen(commitment, seen.Digest, seen.Commitments) { Mine = seen.Revealed ? new SeatSeed(seat.Seat, seen.Seed!) : null } });
    }

    /// <summary>A won round counts in the winnings total and the win count; no gold moves, the stake at the table holds it.</summary>
    private void CountWin(RoundView round)
    {
        var net = round.Results?.FirstOrDefault(r => r.Seat == seat!.Seat)?.Net ?? 0;
        // Written first: a crash between the two loses a count rather than counting twice.
        Keep(seat! with { CountedRound = round.Number });
        if (net > 0)
            MoneyCtrl.updateMoney(0, net);
    }

    private void Changed() => Changes++;

    /// <summary>An intention's id: unguessable, since a repeat of a sitting's id answers the seat's key again.</summary>
    private static string NewId() => RoundDerivation.NewClientSeed();
}
