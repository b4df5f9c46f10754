using BauCua.Contracts;

namespace BauCua.Server;

/// <summary>
/// How many connections each client address holds to the hub at once. A connection is one request
/// that lasts as long as it does (a WebSocket), so it is counted from the request's start to its
/// end; past <c>Rooms:ConnectionsPerAddress</c> a new one is answered 429 before the hub sees it.
/// </summary>
internal sealed class HeldConnections(HouseServerOptions options, RefusalLog refusals, ILogger<HeldConnections> log)
{
    private readonly Dictionary<string, int> held = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Wraps the hub's endpoints, the main listener's and the local network's alike.</summary>
    public static void Guard(EndpointBuilder endpoint)
    {
        var inner = endpoint.RequestDelegate!;
        endpoint.RequestDelegate = context => context.RequestServices.GetRequiredService<HeldConnections>().HoldAsync(context, inner);
    }

    private async Task HoldAsync(HttpContext context, RequestDelegate inner)
    {
        var address = ClientAddress.Key(context.Connection.RemoteIpAddress);
        if (!TryHold(address))
        {
            if (refusals.Refused(address) is { } untold)
                log.LogWarning("rooms: a connection from {Address} refused: it holds {Held} already ({Count} refused from it since its last line)", address, options.Rooms.ConnectionsPerAddress, untold + 1);
            await Wire.WriteErrorAsync(context, StatusCodes.Status429TooManyRequests, RoomErrors.Connections);
            return;
        }
        try
        {
            await inner(context);
        }
        finally
        {
            LetGo(address);
        }
    }

    private bool TryHold(string address)
    {
        lock (gate)
        {
            var count = held.GetValueOrDefault(address);
            if (count >= options.Rooms.ConnectionsPerAddress)
                return false;
            held[address] = count + 1;
            return true;
        }
    }

    private void LetGo(string address)
    {
        lock (gate)
        {
            if (held.GetValueOrDefault(address) <= 1)
                held.Remove(address);
            else
                held[address]--;
        }
    }
}
