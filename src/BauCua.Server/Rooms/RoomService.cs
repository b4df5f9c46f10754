using System.Collections.Concurrent;
using BauCua.Contracts;
using BauCua.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>Where a connection sits: a table and a sitting at it.</summary>
internal sealed record SeatBinding(string Code, int SeatId);

/// <summary>Who sits down, as the server has checked it: the name shown, whether it is the backend's, the picture and the stake brought.</summary>
/// <param name="PlayerId">The backend player, when signed in.</param>
internal sealed record Sitter(string Name, bool SignedIn, string? AvatarUrl, int Stake, string? PlayerId = null);

/// <summary>
/// Applies every intention to a table and every change that time brings, one at a time per table on
/// this instance: worked out on the table's state as this instance last knew it, written in one
/// transaction guarded by the version it was read at (read again and retried when another instance
/// changed it meanwhile), then sent to every connection at the table. A repeated intention id finds
/// its answer kept in the store and changes nothing. Each table in play has a timer of its own, from
/// the injected clock, set for the next moment the rules make due, and only on the instance that
/// holds the table (see <see cref="Holds"/>), so one instance's many tables do not wait for each other.
/// </summary>
internal sealed class RoomService : IDisposable
{
    private const int MaxAttempts = 8;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> localConnections = new(StringComparer.Ordinal);
    private readonly IHouseStore store;
    private readonly OpenTableCaps caps;
    private readonly RoomPruner pruner;
    private readonly RoomRules rules;
    private readonly TimeProvider clock;
    private readonly IHubContext<TableHub, IRoomClient> hub;
    private readonly ILogger<RoomService> log;
    private readonly RoomPresence presence;
    private readonly ConcurrentQueue<(SeatBinding Binding, string Connection, long Since)> awayUnwritten = new();

    public RoomService(IHouseStore store, HouseServerOptions options, TimeProvider clock, IHubContext<TableHub, IRoomClient> hub, OpenTableCaps caps, RoomPruner pruner, RoomPresence presence, ILogger<RoomService> log)
    {
        this.store = store;
        this.caps = caps;
        this.pruner = pruner;
        this.clock = clock;
        this.hub = hub;
        this.presence = presence;
        this.log = log;
        rules = new RoomRules(new TableTimes(options.Rooms.SealSeconds, options.Rooms.BettingSeconds, options.Rooms.SeatKeptSeconds));
        presence.RunsLost += LookAgainAtEveryTable;
        presence.Beaten += WriteAwayUnwritten;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            entry.Timer?.Dispose();
    }

    /// <summary>Opens a table at the code proposed (refused when another table has it), or at a fresh one of its own choosing for none.</summary>
    /// <param name="address">The client address it is opened from, held to the cap on the tables of one address, as the banker's account is to its own.</param>
    public async Task<(RoomReply Reply, SeatBinding? Seat)> OpenAsync(OpenTableIntent intent, string? proposed, TableGame game, Sitter banker, string connection, string address)
    {
        connection = presence.Tag(connection);
        presence.Start();
        if (await RecallSittingAsync(intent.IntentId, connection) is { } recalled)
            return recalled;
        using var turn = await caps.TurnAsync(address);
        if (await caps.RefusalAsync(address, banker.PlayerId) is { } capped)
            return (RoomReply.Refused(capped), null);
        pruner.Due();
        var now = clock.Micros();
        for (var attempt = 0; attempt < (proposed is null ? MaxAttempts : 1); attempt++)
        {
            var code = proposed ?? TableCode.New();
            var key = SeatKeys.Derive(intent.IntentId, code, 0);
            var seat = Seat(0, 0, key, banker);
            var state = new RoomState(new Table(new Room { Code = code, SquareLimit = intent.SquareLimit, Version = 1, NextSeat = 1 }, game));
            state.Table.Seats[0] = seat;
            state.Hold(0, connection);
            var room = TableRows.Row(state.Table, 1) with { CreatedAt = now, OpenerAddress = address, OpenerPlayer = banker.PlayerId };
            var record = SittingRecord(intent.IntentId, code, seat, now);
            var change = new RoomChange(room, null, [TableRows.Row(code, seat, connection)], null, [], [], [], [record]);
            switch (await store.CommitRoomAsync(change))
            {
                case RoomCommit.Committed:
                    Bind(code);
                    await KnownAsync(code, state);
                    log.LogInformation("rooms: table {Code} opened ({Game}, banker's stake {Stake}, at most {Limit} a square)", code, game.Name, banker.Stake, intent.SquareLimit);
                    return (RoomReply.Of(null, new SeatTicket(code, 0, key), 0, Show(code, state)), new SeatBinding(code, 0));
                case RoomCommit.Repeated:
                    return await RecallSittingAsync(intent.IntentId, connection) ?? (RoomReply.Refused(RoomErrors.Busy), null);
                case RoomCommit.CodeTaken when proposed is not null:
                    return (RoomReply.Refused(TableCode.Taken), null);
            }
        }
        return (RoomReply.Refused(RoomErrors.Busy), null);
    }

    public async Task<(RoomReply Reply, SeatBinding? Seat)> JoinAsync(string code, JoinTableIntent intent, Sitter player, string connection)
    {
        connection = presence.Tag(connection);
        if (await RecallSittingAsync(intent.IntentId, connection, code) is { } recalled)
            return recalled;
        var key = "";
        Sitting? seated = null;
        var (outcome, state, stored) = await ChangeAsync(code, (s, now) =>
        {
            var id = s.Table.Room.NextSeat;
            key = SeatKeys.Derive(intent.IntentId, code, id);
            var outcome = rules.Join(s.Table, Seat(id, 0, key, player));
            if (outcome.Ok)
                s.Hold(id, connection);
            seated = outcome.Ok ? s.Table.Seats[id] : null;
            return outcome;
        }, (outcome, now) => outcome.Ok ? SittingRecord(intent.IntentId, code, seated!, now) : null);
        if (stored is not null)
            return await RecallSittingAsync(intent.IntentId, connection, code) ?? (RoomReply.Refused(RoomErrors.Busy), null);
        if (!outcome.Ok || state is null)
            return (RoomReply.Refused(outcome.Error!), null);
        Seated(code);
        log.LogInformation("rooms: a player sat down at {Code} in seat {Seat} with {Stake}", code, seated!.Seat, player.Stake);
        return (RoomReply.Of(null, new SeatTicket(code, seated.Seat, key), 0, Show(code, state)), new SeatBinding(code, seated.Id));
    }

    /// <summary>
    /// The seat with that key taken up again on this connection (which a repeat does again: it changes
    /// nothing else), or its stake handed back once it has been let go. The handing back is what is
    /// kept under <paramref name="intentId"/>, so only a repeat of that id is answered it again.
    /// </summary>
    public Task<(RoomReply Reply, SeatBinding? Seat, bool KnownKey)> ResumeAsync(string code, string seatKey, string intentId, string connection) =>
        ResumeHeldAsync(code, seatKey, intentId, presence.Tag(connection));

    private async Task<(RoomReply Reply, SeatBinding? Seat, bool KnownKey)> ResumeHeldAsync(string code, string seatKey, string intentId, string connection)
    {
        var keyHash = SeatKeys.Hash(seatKey);
        Sitting? found = null;
        var (outcome, state, stored) = await ChangeAsync(code, (s, now) =>
        {
            found = s.Table.Seats.Values.FirstOrDefault(seat => seat.KeyHash == keyHash);
            return found is null ? Outcome.Refused(RoomErrors.NoSeat) : Resume(s, found, connection);
        }, (outcome, now) => outcome.Returned > 0 ? Record(Scope(code, found!.Id), intentId, code, outcome, now) : null);
        if (outcome.Error == RoomErrors.Busy)
            return (RoomReply.Refused(RoomErrors.Busy), null, true);
        if (found is null || stored is not null)
        {
            // Not among the sittings still owed their stake: one paid out already, or no sitting at all.
            var paid = await store.SeatByKeyAsync(keyHash);
            if (paid is null || paid.Code != code)
                return (RoomReply.Refused(RoomErrors.NoSeat), null, false);
            var kept = stored ?? await store.IntentAsync(Scope(code, paid.Id), intentId);
            return (RoomReply.Of(null, null, kept?.Returned ?? 0, null), null, true);
        }
        var atTable = state?.Table.Seats.GetValueOrDefault(found.Id) is { State: not SeatState.Gone };
        if (atTable)
            Seated(code);
        return (RoomReply.Of(outcome.Error, null, outcome.Returned, atTable ? Show(code, state!) : null), atTable ? new SeatBinding(code, found.Id) : null, true);
    }

    /// <summary>
    /// An intention of the seat this connection holds. The reply's room is left out once the seat
    /// has been paid out; StillSeated tells the hub whether the connection keeps its place.
    /// </summary>
    public async Task<(RoomReply Reply, bool StillSeated)> ActAsync(SeatBinding binding, string connection, string intentId, Func<Table, Sitting, long, Outcome> act)
    {
        connection = presence.Tag(connection);
        var (outcome, state, stored) = await ChangeAsync(binding.Code, (s, now) =>
            s.Table.Seats.GetValueOrDefault(binding.SeatId) is not { } seat ? Outcome.Refused(RoomErrors.NotSeated)
            : s.ConnectionOf(seat.Id) != connection ? Outcome.Refused(RoomErrors.SeatElsewhere)
            : act(s.Table, seat, now),
            (outcome, now) => outcome.Error is RoomErrors.NotSeated or RoomErrors.SeatElsewhere ? null : Record(Scope(binding.Code, binding.SeatId), intentId, binding.Code, outcome, now));
        if (outcome.Error == RoomErrors.Busy)
            return (RoomReply.Refused(RoomErrors.Busy), true);
        // Paid out by this very intention, its answer lost with a write that failed after it went in: kept under its id.
        if (outcome.Error == RoomErrors.NotSeated && await store.IntentAsync(Scope(binding.Code, binding.SeatId), intentId) is { } kept)
            stored = kept;
        var seated = state?.Table.Seats.GetValueOrDefault(binding.SeatId) is { Returned: null };
        if (!seated)
            Unbind(binding.Code);
        var room = seated ? state : null;
        return (stored is not null ? Answer(binding.Code, stored, room) : RoomReply.Of(outcome.Error, null, outcome.Returned, room is null ? null : Show(binding.Code, room)), seated);
    }

    public async Task DisconnectedAsync(SeatBinding binding, string connection)
    {
        try
        {
            await MarkAwayAsync(binding, presence.Tag(connection), clock.Micros());
        }
        finally
        {
            // After the change, so that the table is not forgotten here for the moment between.
            Unbind(binding.Code);
        }
    }

    /// <summary>A lost connection written on its seat; while the store cannot take it, it waits, and is written after a later heartbeat, from the time it was lost.</summary>
    private async Task MarkAwayAsync(SeatBinding binding, string connection, long since)
    {
        var (outcome, _, _) = await ChangeAsync(binding.Code, (s, _) =>
        {
            if (s.ConnectionOf(binding.SeatId) == connection)
                RoomRules.Away(s.Table, binding.SeatId, since);
            return Outcome.Done;
        }, null);
        if (outcome.Error == RoomErrors.Busy)
            awayUnwritten.Enqueue((binding, connection, since));
    }

    private void WriteAwayUnwritten() => _ = WriteAwayUnwrittenAsync();

    private async Task WriteAwayUnwrittenAsync()
    {
        for (var waiting = awayUnwritten.Count; waiting > 0 && awayUnwritten.TryDequeue(out var away); waiting--)
            await MarkAwayAsync(away.Binding, away.Connection, away.Since);
    }

    /// <summary>A server run died: every table known or sat at here is looked at again, its seats held by that run let go of their connection.</summary>
    private void LookAgainAtEveryTable()
    {
        foreach (var code in entries.Keys.Union(localConnections.Where(held => held.Value > 0).Select(held => held.Key)).ToList())
            _ = ChangeAsync(code, (_, _) => Outcome.Done, null);
    }

    public RoomRules Rules => rules;

    /// <summary>
    /// The place of a sitting held by this connection, at the table as this instance last wrote or read
    /// it (a state once published is never changed, so no gate is needed); null when it is no longer there.
    /// </summary>
    public int? PlaceOf(SeatBinding binding, string connection) =>
        entries.TryGetValue(binding.Code, out var entry) && entry.State is { Table.Room.Ended: false } state
        && state.Table.Seats.GetValueOrDefault(binding.SeatId) is { State: not SeatState.Gone, Seat: var place } && state.ConnectionOf(binding.SeatId) == presence.Tag(connection)
            ? place
            : null;

    /// <summary>
    /// One change of a table: worked out, written if still current, else read again and retried.
    /// Returns the outcome, the table after it (null for no such table), and the kept answer when
    /// the intention's id had been answered before. Intentions that arrive while the table's last
    /// change is being written wait for it, then are applied one after the other and written
    /// together, in one transaction, by whichever of them gets the table first.
    /// </summary>
    private async Task<Applied> ChangeAsync(string code, Func<RoomState, long, Outcome> apply, Func<Outcome, long, IntentRow?>? record)
    {
        presence.Start();
        var mine = new Intention(apply, record);
        while (true)
        {
            var entry = entries.GetOrAdd(code, _ => new Entry());
            entry.Wait(mine);
            await entry.Gate.WaitAsync();
            try
            {
                if (mine.Result is { } done)
                    return done;
                if (entry.Removed)
                    continue;
                var together = entry.TakeWaiting();
                try
                {
                    if (!await ApplyAsync(code, entry, together))
                    {
                        // An id among them answered before: each is applied again alone, to learn which.
                        foreach (var one in together)
                            await ApplyAsync(code, entry, [one]);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Whether a write that failed went in is not known: every intention of the batch is
                    // told to come again with its id, which finds its answer if it was written (the
                    // table's version then tells this instance to read it again).
                    foreach (var one in together)
                        one.Result ??= new Applied(Outcome.Refused(RoomErrors.Busy), null, null);
                    if (e is not StoreUnavailableException)
                        log.LogError(e, "rooms: a change of table {Code} failed; its {Count} intentions were answered busy", code, together.Count);
                }
                finally
                {
                    Schedule(code, entry);
                }
                return mine.Result!;
            }
            finally
            {
                entry.Gate.Release();
            }
        }
    }

    /// <summary>Applies the intentions to the table in turn and writes them in one change; false when one of several had been answered before, and nothing was written.</summary>
    private async Task<bool> ApplyAsync(string code, Entry entry, List<Intention> together)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            if (entry.State is null && await LoadAsync(code) is { } loaded)
            {
                entry.State = loaded;
                entry.DueAt = rules.DueAt(loaded.Table);
            }
            var current = entry.State;
            if (current is null)
            {
                entry.Removed = entries.TryRemove(new KeyValuePair<string, Entry>(code, entry));
                foreach (var one in together)
                    one.Result = new Applied(Outcome.Refused(RoomErrors.NoTable), null, null);
                return true;
            }
            var now = clock.Micros();
            var next = current.Clone();
            rules.Advance(next.Table, now, new LiveConnections(next, presence));
            var outcomes = new Outcome[together.Count];
            var intents = new List<IntentRow>(together.Count);
            for (var i = 0; i < together.Count; i++)
            {
                outcomes[i] = together[i].Apply(next, now);
                if (together[i].Record?.Invoke(outcomes[i], now) is { } intent)
                    intents.Add(intent);
            }
            if (RoomChanges.Between(current, next, intents) is not { } change)
                return Answer(together, outcomes, current);
            switch (await store.CommitRoomAsync(change))
            {
                case RoomCommit.Committed:
                    if (change.Room.Version != next.Table.Room.Version)
                        next.Table.Room = next.Table.Room with { Version = change.Room.Version };
                    next.ForgetPaidOut();
                    entry.State = next;
                    entry.DueAt = rules.DueAt(next.Table);
                    // What was due is done by this change, which worked out the time first.
                    entry.RetryAt = null;
                    if (change.Room.Version != current.Table.Room.Version)
                        Broadcast(entry, next);
                    return Answer(together, outcomes, next);
                case RoomCommit.Repeated when together.Count > 1:
                    return false;
                case RoomCommit.Repeated:
                    together[0].Result = new Applied(outcomes[0], current, await store.IntentAsync(intents[0].Scope, intents[0].Intent));
                    return true;
                default:
                    log.LogDebug("rooms: table {Code} was changed by another instance; read again", code);
                    entry.State = null;
                    break;
            }
        }
        log.LogWarning("rooms: table {Code} changed under every one of {Attempts} attempts; the intention was refused", code, MaxAttempts);
        foreach (var one in together)
            one.Result = new Applied(Outcome.Refused(RoomErrors.Busy), null, null);
        return true;
    }

    private static bool Answer(List<Intention> together, Outcome[] outcomes, RoomState state)
    {
        for (var i = 0; i < together.Count; i++)
            together[i].Result = new Applied(outcomes[i], state, null);
        return true;
    }

    private async Task<RoomState?> LoadAsync(string code)
    {
        if (await store.RoomAsync(code) is not { } record)
            return null;
        var state = TableRows.State(record);
        if (state is null)
            log.LogWarning("rooms: table {Code} names an unknown game '{Game}'; it is left as it is", code, record.Room.Game);
        return state;
    }

    /// <summary>The table's new state sent to its group, as it is shown from now on: the snapshot is kept for the replies that follow, and the next one starts from it.</summary>
    private void Broadcast(Entry entry, RoomState state)
    {
        var snapshot = RoomSnapshots.Of(state.Table, clock.Micros(), entry.Shown?.Snapshot);
        entry.Shown = new Shown(state, snapshot);
        hub.Clients.Group(state.Code).RoomChanged(snapshot).ContinueWith(
            (sent, log) => ((ILogger)log!).LogWarning("rooms: table {Code} could not be sent to its connections: {Error}", state.Code, sent.Exception?.GetBaseException().Message),
            log, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>A repeated intention answered as the first time; its room as the table now stands.</summary>
    private RoomReply Answer(string code, IntentRow stored, RoomState? state) =>
        RoomReply.Of(stored.Ok ? null : stored.Error ?? RoomErrors.Malformed, null, stored.Returned, state is null ? null : Show(code, state));

    /// <summary>
    /// The table as a reply shows it: the snapshot its group was sent of that very state when there
    /// is one (the time left to bet counted again), so that a change's replies and its broadcast are
    /// made once; else one made now.
    /// </summary>
    private RoomSnapshot Show(string code, RoomState state)
    {
        var now = clock.Micros();
        var shown = entries.GetValueOrDefault(code)?.Shown;
        return shown is not null && shown.State == state ? RoomSnapshots.At(shown.Snapshot, state.Table, now) : RoomSnapshots.Of(state.Table, now, shown?.Snapshot);
    }

    /// <summary>
    /// An opening or joining whose id was answered before: the same seat and key again, the seat now
    /// held by this connection. A join names its table, and an id known at another is no way in to
    /// that one: it is answered as a wrong code.
    /// </summary>
    private async Task<(RoomReply, SeatBinding?)?> RecallSittingAsync(string intentId, string connection, string? code = null)
    {
        if (await store.IntentAsync(SeatKeys.SitScope, SeatKeys.Hash(intentId)) is not { Seat: { } place, SeatId: { } seatId } stored)
            return null;
        if (code is not null && stored.Code != code)
            return (RoomReply.Refused(RoomErrors.NoTable), null);
        var key = SeatKeys.Derive(intentId, stored.Code, seatId);
        var (reply, binding, _) = await ResumeHeldAsync(stored.Code, key, intentId, connection);
        return (reply with { Seat = new SeatTicket(stored.Code, place, key) }, binding);
    }

    /// <summary>The seat taken up again on this connection, unless it has been let go: then only its stake is handed back.</summary>
    private static Outcome Resume(RoomState state, Sitting seat, string connection)
    {
        if (seat.State != SeatState.Gone)
            state.Hold(seat.Id, connection);
        return RoomRules.Resume(state.Table, seat);
    }

    private static Sitting Seat(int id, int place, string key, Sitter sitter) => new()
    {
        Id = id,
        Seat = place,
        KeyHash = SeatKeys.Hash(key),
        Name = sitter.Name,
        SignedIn = sitter.SignedIn,
        AvatarUrl = sitter.AvatarUrl,
        Brought = sitter.Stake,
        Stake = sitter.Stake,
        State = SeatState.Seated,
        Present = true,
    };

    private static IntentRow SittingRecord(string intentId, string code, Sitting seat, long now) =>
        new() { Scope = SeatKeys.SitScope, Intent = SeatKeys.Hash(intentId), Code = code, Ok = true, Seat = seat.Seat, SeatId = seat.Id, At = now };

    private static IntentRow Record(string scope, string intentId, string code, Outcome outcome, long now) =>
        new() { Scope = scope, Intent = intentId, Code = code, Ok = outcome.Ok, Error = outcome.Error, Returned = outcome.Returned, At = now };

    private static string Scope(string code, int seatId) => code + "/" + seatId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Bind(string code) => localConnections.AddOrUpdate(code, 1, (_, n) => n + 1);

    /// <summary>
    /// A connection here took a seat at the table. The table may have been forgotten here a moment
    /// before, held by nobody while its change was written: held now, it is read again so that its
    /// time (a banker's kept seat running out) is kept from here.
    /// </summary>
    private void Seated(string code)
    {
        Bind(code);
        if (!entries.ContainsKey(code))
            _ = ChangeAsync(code, (_, _) => Outcome.Done, null);
    }

    private void Unbind(string code)
    {
        if (localConnections.AddOrUpdate(code, 0, (_, n) => Math.Max(0, n - 1)) == 0)
            Released(code);
    }

    /// <summary>A table this instance just opened, known here as it was written.</summary>
    private async Task KnownAsync(string code, RoomState state)
    {
        var entry = entries.GetOrAdd(code, _ => new Entry());
        await entry.Gate.WaitAsync();
        try
        {
            entry.State = state;
            entry.DueAt = rules.DueAt(state.Table);
            Schedule(code, entry);
        }
        finally
        {
            entry.Gate.Release();
        }
    }

    /// <summary>
    /// Whether this instance holds the table, and so keeps its time: a connection here sits at it, or
    /// none sits at it anywhere, as far as this instance last read it (the last instance to hold it
    /// keeps the kept seats' time). A balancer sends every connection of a table to one instance, so
    /// one holds it; without one, more may, and the version guard keeps their changes apart.
    /// </summary>
    private bool Holds(string code, RoomState? state) =>
        localConnections.GetValueOrDefault(code) > 0 || state is not null && !state.Table.AnyPresent;

    /// <summary>
    /// Sets the table's timer for its next due moment while this instance holds it, else lets it
    /// rest; a table this instance neither holds nor has anything due at is forgotten here, read
    /// from the store again when it is next needed. Called by the holder of the table's gate.
    /// </summary>
    private void Schedule(string code, Entry entry)
    {
        if (entry.Removed)
            return;
        var now = clock.Micros();
        var holds = Holds(code, entry.State);
        if (entry.DueAt is not { } due || !holds || (due <= now && due == entry.Fired))
        {
            // Nothing due, someone else's to keep, or a moment already looked at that the rules found
            // nothing to do at (a seat away with bets still laid waits for the open): the next change sets it again.
            entry.Timer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            if ((entry.DueAt is null || !holds) && localConnections.GetValueOrDefault(code) == 0)
                Forget(code, entry);
            return;
        }
        // After a failed change, not before its second is up: each intention failing meanwhile would set it off again.
        var at = Math.Max(due, entry.RetryAt ?? due);
        entry.Timer ??= clock.CreateTimer(_ => _ = DueAsync(code, entry), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        entry.Timer.Change(TimeSpan.FromTicks(Math.Max(0, at - now) * 10), Timeout.InfiniteTimeSpan);
    }

    private void Forget(string code, Entry entry)
    {
        entry.Removed = entries.TryRemove(new KeyValuePair<string, Entry>(code, entry));
        entry.Timer?.Dispose();
        entry.Timer = null;
        localConnections.TryRemove(new KeyValuePair<string, int>(code, 0));
    }

    /// <summary>The table's timer went off: whatever the rules made due is applied, and the timer set again for the next.</summary>
    private async Task DueAsync(string code, Entry entry)
    {
        // A timer may go off a little before its moment: the moment counts as looked at only once it has come.
        entry.Fired = entry.DueAt <= clock.Micros() ? entry.DueAt : null;
        entry.RetryAt = null;
        try
        {
            var (outcome, _, _) = await ChangeAsync(code, (_, _) => Outcome.Done, null);
            if (outcome.Error == RoomErrors.Busy)
                RetryLater(entry);
        }
        catch (Exception e)
        {
            // An outage is told by the store once, not by every table's timer each second.
            if (e is not StoreUnavailableException)
                log.LogError(e, "rooms: what time made due at table {Code} could not be applied; trying again in a second", code);
            RetryLater(entry);
        }
    }

    /// <summary>The store failed under the table's due change: the same moment is looked at again in a second.</summary>
    private void RetryLater(Entry entry)
    {
        entry.Fired = null;
        entry.RetryAt = clock.Micros() + 1_000_000;
        entry.Timer?.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
    }

    /// <summary>When a table's last connection here goes, the table is forgotten here unless this instance still keeps its time.</summary>
    private void Released(string code)
    {
        if (localConnections.GetValueOrDefault(code) > 0 || !entries.TryGetValue(code, out var entry) || !entry.Gate.Wait(0))
            return;
        try
        {
            Schedule(code, entry);
        }
        finally
        {
            entry.Gate.Release();
        }
    }

    /// <summary>A state of a table and the snapshot its group was sent of it.</summary>
    private sealed record Shown(RoomState State, RoomSnapshot Snapshot);

    /// <summary>What an intention came to: its outcome, the table after it (null for no such table), and the kept answer of a repeated id.</summary>
    private sealed record Applied(Outcome Outcome, RoomState? State, IntentRow? Stored);

    /// <summary>An intention waiting for its table; its result set once it has been applied, by whoever applied it.</summary>
    private sealed class Intention(Func<RoomState, long, Outcome> apply, Func<Outcome, long, IntentRow?>? record)
    {
        public Func<RoomState, long, Outcome> Apply { get; } = apply;

        public Func<Outcome, long, IntentRow?>? Record { get; } = record;

        public Applied? Result { get; set; }
    }

    private sealed class Entry
    {
        private readonly List<Intention> waiting = [];

        public SemaphoreSlim Gate { get; } = new(1, 1);

        public RoomState? State { get; set; }

        public long? DueAt { get; set; }

        /// <summary>After a due change the store failed under, when it is tried again; null once a change is written.</summary>
        public long? RetryAt { get; set; }

        /// <summary>The due moment the timer last went off for.</summary>
        public long? Fired { get; set; }

        /// <summary>Set for <see cref="DueAt"/> while this instance holds the table; made at the first moment due.</summary>
        public ITimer? Timer { get; set; }

        /// <summary>The last state sent to the table's group, set by the holder of the gate and read by anyone.</summary>
        public Shown? Shown { get; set; }

        /// <summary>Set once the entry has left the table of entries; whoever waited for its gate takes a fresh one.</summary>
        public bool Removed { get; set; }

        public void Wait(Intention intention)
        {
            lock (waiting)
                waiting.Add(intention);
        }

        /// <summary>The intentions waiting, in the order they came, taken by the holder of the gate.</summary>
        public List<Intention> TakeWaiting()
        {
            lock (waiting)
            {
                var taken = waiting.ToList();
                waiting.Clear();
                return taken;
            }
        }
    }
}
