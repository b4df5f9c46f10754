using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// What one client may ask of the tables: so many calls a second from one connection and from all
/// of one address's connections together, each refused past that with an answer to that caller;
/// and so many unknown table codes or seat keys from one address in a window, after which its
/// joins and resumes are refused until the window ends, so that codes cannot be found by guessing.
/// Its refusals reach the log through <see cref="RefusalLog"/>: a line per address a window.
/// </summary>
internal sealed class RoomGuard(HouseServerOptions options, TimeProvider clock, RefusalLog refusals, ILogger<RoomGuard> log) : IHubFilter
{
    private const string AddressItem = "address";
    private const string CallsItem = "calls";

    private readonly HouseServerOptions.RoomsSection settings = options.Rooms;
    private readonly FixedWindowCounts perAddress = new(clock, TimeSpan.FromSeconds(1), options.Limits.TrackedClients);
    private readonly GuessLimit guesses = new(clock, TimeSpan.FromMinutes(options.Rooms.WrongCodeWindowMinutes), options.Rooms.WrongCodesPerWindow, options.Rooms.WrongCodeAddresses);
    private int uncountedWindow = -1;

    /// <summary>The client address a connection counts against, noted when it connects.</summary>
    public static string Address(HubCallerContext context) => context.Items.TryGetValue(AddressItem, out var address) ? (string)address! : "";

    public static void NoteAddress(HubCallerContext context) =>
        context.Items[AddressItem] = ClientAddress.Key(context.GetHttpContext()?.Connection.RemoteIpAddress);

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        if (!ConnectionAllowed(context) || perAddress.TryTake(Address(context), settings.CallsPerSecondPerAddress) is not null)
        {
            if (refusals.Refused(Address(context)) is { } untold)
                log.LogWarning("rooms: {Method} from {Address} refused: more calls than the limit allows ({Count} refused from it since its last line)", invocation.HubMethodName, Address(context), untold + 1);
            return RoomReply.Refused(RoomErrors.TooMany);
        }
        try
        {
            return await next(invocation);
        }
        catch (StoreUnavailableException)
        {
            // Told by the store once for the whole outage, not with a stack for every call in it.
            return RoomReply.Refused(RoomErrors.Busy);
        }
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        try
        {
            await next(context, exception);
        }
        catch (StoreUnavailableException)
        {
            // The seat stays as the store last had it; the outage is told by the store.
        }
    }

    /// <summary>
    /// Takes a guess of the address before its code or seat key is looked up; false, with the
    /// refusal logged, when it has none left in its window or cannot be counted at all.
    /// </summary>
    public bool TryGuess(string address)
    {
        switch (guesses.TryGuess(address))
        {
            case GuessLimit.Verdict.Taken:
                return true;
            case GuessLimit.Verdict.Uncounted:
                // Once a window, not once per address: a crowd of addresses is what fills the table.
                var window = (int)(clock.GetUtcNow().ToUnixTimeSeconds() / 60 / settings.WrongCodeWindowMinutes);
                if (Interlocked.Exchange(ref uncountedWindow, window) != window)
                    log.LogWarning("rooms: {Count} addresses are counted for wrong codes; joins and resumes from any other are refused until their windows end", settings.WrongCodeAddresses);
                return false;
            default:
                if (refusals.Refused(address) is { } untold)
                    log.LogWarning("rooms: a join or resume from {Address} refused: too many wrong codes ({Count} refused from it since its last line)", address, untold + 1);
                return false;
        }
    }

    /// <summary>The code or seat key guessed named something: the guess is given back.</summary>
    public void RightGuess(string address) => guesses.Right(address);

    /// <summary>The guess named nothing and stays counted; the one that spends the address's last is told in the log.</summary>
    public void WrongGuess(string address)
    {
        if (guesses.NewlySpent(address))
            log.LogWarning("rooms: {Address} sent {Count} unknown table codes or seat keys; its joins are refused for {Minutes} minutes", address, settings.WrongCodesPerWindow, settings.WrongCodeWindowMinutes);
    }

    /// <summary>A connection's calls come one at a time, so its own count needs no lock.</summary>
    private bool ConnectionAllowed(HubCallerContext context)
    {
        var now = clock.GetUtcNow();
        if (context.Items.TryGetValue(CallsItem, out var item) && item is CallCount count && now >= count.Start && now - count.Start < TimeSpan.FromSeconds(1))
        {
            count.Calls++;
            return count.Calls <= settings.CallsPerSecondPerConnection;
        }
        context.Items[CallsItem] = new CallCount { Start = now, Calls = 1 };
        return true;
    }

    private sealed class CallCount
    {
        public DateTimeOffset Start { get; init; }

        public int Calls { get; set; }
    }
}
