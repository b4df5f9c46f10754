using BauCua.Contracts;
using BauCua.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// The form of every intention (<see cref="IntentForm.IsWellFormed"/>), checked once for every hub
/// method before it runs. A malformed one is refused to its caller alone, with a line a window per
/// address, and the method never sees it.
/// </summary>
internal sealed class IntentForms(RefusalLog refusals, ILogger<TableHub> log) : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next) =>
        invocation.HubMethodArguments is [var intent] && IntentForm.IsWellFormed(intent)
            ? next(invocation)
            : ValueTask.FromResult<object?>(Refuse(invocation.Context, invocation.HubMethodName));

    /// <summary>Refuses an intention out of form, for this filter and for the hub's checks that need the connection.</summary>
    public RoomReply Refuse(HubCallerContext context, string method)
    {
        var address = RoomGuard.Address(context);
        if (refusals.Refused(address) is { } untold)
            log.LogWarning("rooms: refused a malformed {Method} from {Address} (connection {Connection}; {Count} refused from it since its last line)", method, address, context.ConnectionId, untold + 1);
        return RoomReply.Refused(RoomErrors.Malformed);
    }
}
