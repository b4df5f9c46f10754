using System.Net;
using System.Net.Sockets;

namespace BauCua.Server;

/// <summary>
/// The address clients know this server by, for the addresses it hands out (the feed's pictures,
/// the avatars): the operator's setting; else, for a request that came through a trusted balancer,
/// the host it forwarded; else the address the server listens on, as the connection reached it.
/// Never a Host header a client wrote, which a shared cache in front would keep and serve to all.
/// </summary>
internal static class PublicOrigin
{
    private const string ThroughProxy = "house: through a trusted proxy";

    /// <summary>Before the forwarded headers are applied, while the connection's own peer is still known.</summary>
    public static void UseTrustedProxyMark(this WebApplication app, IReadOnlySet<IPAddress> proxies) =>
        app.Use((context, next) =>
        {
            if (context.Connection.RemoteIpAddress is { } peer && proxies.Contains(peer.IsIPv4MappedToIPv6 ? peer.MapToIPv4() : peer))
                context.Items[ThroughProxy] = true;
            return next(context);
        });

    /// <summary>"scheme://host[:port]", without a trailing slash.</summary>
    public static string Of(HttpContext context, HouseServerOptions options)
    {
        if (options.Server.PublicUrl.Length > 0)
            return options.Server.PublicUrl.TrimEnd('/');
        var request = context.Request;
        if (context.Items.ContainsKey(ThroughProxy) && request.Host.HasValue)
            return $"{request.Scheme}://{request.Host}";
        var local = context.Connection.LocalIpAddress ?? IPAddress.Loopback;
        if (local.IsIPv4MappedToIPv6)
            local = local.MapToIPv4();
        var host = local.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{local}]" : local.ToString();
        return $"http://{host}:{context.Connection.LocalPort}";
    }
}
