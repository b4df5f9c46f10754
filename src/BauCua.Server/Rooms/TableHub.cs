using BauCua.Contracts;
using BauCua.Rooms;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// The friends' tables' hub. Every intention reaches it in form (<see cref="IntentForms"/> refuses
/// the others before); it checks who the caller is and where it sits, and leaves the rules to
/// <see cref="RoomService"/>. A connection holds at most one seat.
/// </summary>
internal sealed class TableHub(RoomService rooms, RoomGuard guard, IntentForms forms, RefusalLog refusals, TableVoices voices, IAuthorizationService authorization, IHouseStore store, HouseServerOptions options, ILogger<TableHub> log)
    : Hub<IRoomClient>, IRoomHub
{
    private const string SeatItem = "seat";
    private const string TableItem = "table";
    private const int PictureSize = 73;

    private HouseServerOptions.RoomsSection Settings => options.Rooms;

    private SeatBinding? Binding => Context.Items.TryGetValue(SeatItem, out var seat) ? seat as SeatBinding : null;

    public override Task OnConnectedAsync()
    {
        RoomGuard.NoteAddress(Context);
        if (Context.GetHttpContext()?.Request.Query[RoomHub.TableParameter] is { Count: > 0 } named)
        {
            if (TableCode.Normalise(named.ToString()) is not { } code)
            {
                if (refusals.Refused(RoomGuard.Address(Context)) is { } untold)
                    log.LogWarning("rooms: a connection from {Address} named no table code ('{Named}'); it is closed ({Count} refused from it since its last line)", RoomGuard.Address(Context), named.ToString(), untold + 1);
                Context.Abort();
                return Task.CompletedTask;
            }
            Context.Items[TableItem] = code;
        }
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        if (Binding is { } binding)
            await rooms.DisconnectedAsync(binding, Context.ConnectionId);
    }

    public async Task<RoomReply> OpenTable(OpenTableIntent intent)
    {
        var game = TableGame.Named(intent.Game)!;
        var proposed = intent.Code;
        if (proposed is not null && NamesAnotherTable(proposed))
            return Malformed(nameof(OpenTable));
        if (Binding is not null)
            return RoomReply.Refused(RoomErrors.AlreadySeated);
        if (IntentForm.Refusal(intent, Settings.MaxStake, Settings.MaxSquareLimit) is { } badStake)
            return RoomReply.Refused(badStake);
        if (await SitterAsync(intent.Name, intent.Stake) is not { } banker)
            return RoomReply.Refused(RoomErrors.BadName);
        // A proposed code found taken says a table has it, as a join would: it counts as a guess.
        var address = RoomGuard.Address(Context);
        if (proposed is not null && !guard.TryGuess(address))
            return RoomReply.Refused(RoomErrors.TooManyWrongCodes);
        var (reply, seat) = await rooms.OpenAsync(intent, proposed, game, banker, Context.ConnectionId, address);
        if (proposed is not null)
        {
            if (reply.Error == TableCode.Taken)
                guard.WrongGuess(address);
            else
                guard.RightGuess(address);
        }
        return await SeatedAsync(reply, seat);
    }

    public async Task<RoomReply> JoinTable(JoinTableIntent intent)
    {
        if (Binding is not null)
            return RoomReply.Refused(RoomErrors.AlreadySeated);
        if (IntentForm.Refusal(intent, Settings.MaxStake) is { } badStake)
            return RoomReply.Refused(badStake);
        if (await SitterAsync(intent.Name, intent.Stake) is not { } player)
            return RoomReply.Refused(RoomErrors.BadName);
        if (!player.SignedIn && TableNames.PassesForBanker(player.Name))
            return RoomReply.Refused(RoomErrors.BankerName);
        var address = RoomGuard.Address(Context);
        if (!TryGuessTable(intent.Code, address, nameof(JoinTable), out var code, out var refusal))
            return refusal;
        var (reply, seat) = await rooms.JoinAsync(code, intent, player, Context.ConnectionId);
        if (reply.Error == RoomErrors.NoTable)
            return WrongCode(address);
        guard.RightGuess(address);
        return await SeatedAsync(reply, seat);
    }

    public async Task<RoomReply> Resume(ResumeIntent intent)
    {
        var address = RoomGuard.Address(Context);
        if (!TryGuessTable(intent.Code, address, nameof(Resume), out var code, out var refusal))
            return refusal;
        if (Binding is { } held && held.Code != code)
        {
            guard.RightGuess(address);
            return RoomReply.Refused(RoomErrors.AlreadySeated);
        }
        var (reply, seat, known) = await rooms.ResumeAsync(code, intent.SeatKey, intent.IntentId, Context.ConnectionId);
        if (!known)
            return WrongCode(address, RoomErrors.NoSeat);
        guard.RightGuess(address);
        return await SeatedAsync(reply, seat);
    }

    public Task<RoomReply> Bet(BetIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, _) => rooms.Rules.Bet(state, seat, intent.Round, intent.Square, intent.Amount));

    public Task<RoomReply> Commit(CommitIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, now) => rooms.Rules.Commit(state, seat, intent.Round, intent.Commitment, now));

    public Task<RoomReply> SendSeed(SeedIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, now) => rooms.Rules.Reveal(state, seat, intent.Round, intent.Seed, now));

    public Task<RoomReply> Shake(RoundIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, now) => rooms.Rules.Shake(state, seat, intent.Round, now));

    public Task<RoomReply> Open(RoundIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, now) => rooms.Rules.Open(state, seat, intent.Round, now));

    public Task<RoomReply> Leave(LeaveIntent intent) =>
        ActAsync(intent.IntentId, (state, seat, now) => rooms.Rules.Leave(state, seat, now));

    /// <summary>Nothing of the table changes, so nothing is stored: the words go to the table's group, the speaker included.</summary>
    public async Task<RoomReply> Speak(SpeakIntent intent)
    {
        if (Binding is not { } binding || rooms.PlaceOf(binding, Context.ConnectionId) is not { } place)
            return RoomReply.Refused(RoomErrors.NotSeated);
        if (!voices.Allowed(binding.Code, place))
            return RoomReply.Refused(RoomErrors.TooChatty);
        await Clients.Group(binding.Code).SeatSpoke(new SeatVoice(binding.Code, place, intent.Voice));
        return new RoomReply(true, null, null, 0, null);
    }

    private async Task<RoomReply> ActAsync(string intentId, Func<Table, Sitting, long, Outcome> act)
    {
        if (Binding is not { } binding)
            return RoomReply.Refused(RoomErrors.NotSeated);
        var (reply, seated) = await rooms.ActAsync(binding, Context.ConnectionId, intentId, act);
        if (!seated)
        {
            Context.Items.Remove(SeatItem);
            await Groups.RemoveFromGroupAsync(Context.ConnectionId, binding.Code);
        }
        return reply;
    }

    /// <summary>A connection that sat down (or took its seat again) joins the table's group, so that it is sent every change.</summary>
    private async Task<RoomReply> SeatedAsync(RoomReply reply, SeatBinding? seat)
    {
        if (seat is not null)
        {
            Context.Items[SeatItem] = seat;
            await Groups.AddToGroupAsync(Context.ConnectionId, seat.Code);
        }
        return reply;
    }

    /// <summary>The name to show: the backend's display name and picture for a connection signed in with a session ticket of this server, else the name typed, by the server's rules for names.</summary>
    private async Task<Sitter?> SitterAsync(string? typed, int stake)
    {
        if (Context.User is { } user && (await authorization.AuthorizeAsync(user, SecretAuthentication.SessionTicket)).Succeeded
            && user.Owner() is var playerId && await store.ProfileAsync(playerId) is { } profile)
            return new Sitter(profile.DisplayName, true, AvatarAddress.Of(profile.AccountId, PictureSize, PictureSize), stake, playerId);
        return TextRules.CleanName(typed) is { } name ? new Sitter(name, false, null, stake) : null;
    }

    /// <summary>
    /// A connection that named its table acts at that table only: the balancer sent it to the instance
    /// that table's connections reach, which would not be another table's.
    /// </summary>
    private bool NamesAnotherTable(string code) => Context.Items.TryGetValue(TableItem, out var named) && named is string table && table != code;

    /// <summary>
    /// The table a join or a resume names, its guess taken from the address's count: refused when the
    /// guesses ran out, when the code cannot be one (a wrong guess), or when the connection named another table.
    /// </summary>
    private bool TryGuessTable(string typed, string address, string method, out string code, out RoomReply refusal)
    {
        (code, refusal) = ("", RoomReply.Refused(RoomErrors.TooManyWrongCodes));
        if (!guard.TryGuess(address))
            return false;
        if (TableCode.Normalise(typed) is not { } normalised)
        {
            refusal = WrongCode(address);
            return false;
        }
        if (NamesAnotherTable(normalised))
        {
            guard.RightGuess(address);
            refusal = Malformed(method);
            return false;
        }
        code = normalised;
        return true;
    }

    private RoomReply WrongCode(string address, string error = RoomErrors.NoTable)
    {
        guard.WrongGuess(address);
        return RoomReply.Refused(error);
    }

    private RoomReply Malformed(string method) => forms.Refuse(Context, method);
}
