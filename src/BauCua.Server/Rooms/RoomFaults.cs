using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;

namespace BauCua.Server;

/// <summary>
/// Whatever fails under an intention (the store unreachable, a fault of ours) is answered "busy",
/// which is not final: the game sends the same intention again, with its id, and learns then
/// whether it had been applied. A bare hub error would leave it unable to tell a refusal from a fault.
/// </summary>
internal sealed class RoomFaults(ILogger<RoomFaults> log) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        try
        {
            return await next(invocation);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An unreachable store is told once by the store's outage, not once per call.
            if (e is not StoreUnavailableException)
                log.LogError(e, "rooms: {Method} failed; answered busy", invocation.HubMethodName);
            return RoomReply.Refused(RoomErrors.Busy);
        }
    }
}
