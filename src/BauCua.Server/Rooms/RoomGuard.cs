using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// What one client may ask of the tables: so many calls a second from one connection and from all
/// of one address's connections together, each refused past that with an answer to that caller;
/// and so many unknown table codes or seat keys from one address in a window, after which its
/// joins and resumes are refused until the window ends, so that codes cannot be found by guessing.
/// </summary>
internal sealed class RoomGuard(HouseServerOptions options, TimeProvider clock, ILogger<RoomGuard> log) : IHubFilter
{
    private const string AddressItem = "address";
    private const string CallsItem = "calls";
    private const int MaxAddressesCounted = 10_000;

    private readonly HouseServerOptions.RoomsSection settings = options.Rooms;
    private readonly FixedWindowCounts perAddress = new(clock, TimeSpan.FromSeconds(1), options.Limits.TrackedClients);
    private readonly FixedWindowCounts wrongCodes = new(clock, TimeSpan.FromMinutes(options.Rooms.WrongCodeWindowMinutes), MaxAddressesCounted);

    /// <summary>The client address a connection counts against, noted when it connects.</summary>
    public static string Address(HubCallerContext context) => context.Items.TryGetValue(AddressItem, out var address) ? (string)address! : "";

    public static void NoteAddress(HubCallerContext context) =>
        context.Items[AddressItem] = ClientAddress.Key(context.GetHttpContext()?.Connection.RemoteIpAddress);

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        if (!ConnectionAllowed(context) || perAddress.TryTake(Address(context), settings.CallsPerSecondPerAddress) is not null)
        {
            log.LogWarning("rooms: {Method} from {Address} refused: more calls than the limit allows", invocation.HubMethodName, Address(context));
            return RoomReply.Refused(RoomErrors.TooMany);
        }
        return await next(invocation);
    }

    /// <summary>Whether the address has guessed wrong too often in the current window.</summary>
    public bool Blocked(string address) => wrongCodes.Spent(address, settings.WrongCodesPerWindow);

    /// <summary>Counts a code or seat key that named nothing; past so many addresses the others share one count, so the counts stay bounded.</summary>
    public void NoteWrongCode(string address)
    {
        if (wrongCodes.TryTake(address, settings.WrongCodesPerWindow) is null && Blocked(address))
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
