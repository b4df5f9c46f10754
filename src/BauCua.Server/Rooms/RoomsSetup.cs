/*
 * Registers SignalR with its message limit, filters and JSON protocol, together with the
 * singletons that the table hub works through, then maps the hub's endpoint. AddRooms has to run
 * while services are still being collected, and MapRooms once the application is built, because
 * the endpoint resolves what AddRooms registered. The filters, the protocol wrapper and the hub
 * share those single instances.
 */
using BauCua.Contracts;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace BauCua.Server;

/// <summary>The friends' tables in the house server: the hub at <see cref="RoomHub.Path"/>, its limits, and Redis between instances when set.</summary>
internal static class RoomsSetup
{
    /// <summary>
    /// Instances reach each other only under the same prefix; one started with a different value
    /// would be cut off from the rest.
    /// </summary>
    public const string RedisChannelPrefix = "baucua-rooms";

    public static void AddRooms(this IServiceCollection services, HouseServerOptions options)
    {
        var signalR = services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = options.Rooms.MaxMessageBytes;
            hub.EnableDetailedErrors = false;
            // Filters run in the order added: RoomGuard is outermost, and RoomFaults wraps
            // IntentForms and the hub method but not RoomGuard.
            hub.AddFilter<RoomGuard>();
            hub.AddFilter<RoomFaults>();
            hub.AddFilter<IntentForms>();
        }).AddJsonProtocol(json => Wire.Configure(json.PayloadSerializerOptions));
        // The JSON protocol, wrapped so that what it cannot take is logged.
        services.RemoveAll<IHubProtocol>();
        // Must follow AddSignalR and AddJsonProtocol, which register the protocol removed above;
        // the inner protocol still gets the Wire settings through its options.
        services.AddSingleton<IHubProtocol>(provider => new RefusingHubProtocol(
            new JsonHubProtocol(provider.GetRequiredService<IOptions<JsonHubProtocolOptions>>()),
            provider.GetRequiredService<RefusalLog>(),
            provider.GetRequiredService<ILogger<RefusingHubProtocol>>()));
        if (options.Rooms.Redis.Length > 0)
            UseRedis(signalR, options.Rooms.Redis);
        services.AddSingleton(provider => new RefusalLog(
            provider.GetRequiredService<TimeProvider>(), TimeSpan.FromSeconds(options.Rooms.RefusalLogSeconds), options.Limits.TrackedClients, provider.GetRequiredService<ILogger<RefusalLog>>()));
        // SignalR creates a hub object per call, so counts and table state that outlast a call
        // live in singletons.
        services.AddSingleton<RoomGuard>();
        services.AddSingleton<OpenTableCaps>();
        services.AddSingleton<RoomPruner>();
        services.AddSingleton<HeldConnections>();
        services.AddSingleton<RoomFaults>();
        services.AddSingleton<IntentForms>();
        services.AddSingleton<RoomPresence>();
        services.AddSingleton<RoomService>();
        services.AddSingleton<TableVoices>();
        services.AddSingleton<LocalRoomsListener>();
    }

    public static void MapRooms(this IEndpointRouteBuilder endpoints) =>
        endpoints.MapHub<TableHub>(RoomHub.Path).LimitedPerAddress(RatePolicy.TableConnections).RequireAuthorization(SecretAuthentication.SeatTicket).Add(HeldConnections.Guard);

    /// <summary>Apart, so that a server without Redis never loads its client.</summary>
    private static void UseRedis(ISignalRServerBuilder signalR, string configuration) =>
        signalR.AddStackExchangeRedis(configuration, redis => redis.Configuration.ChannelPrefix = RedisChannel.Literal(RedisChannelPrefix));
}
