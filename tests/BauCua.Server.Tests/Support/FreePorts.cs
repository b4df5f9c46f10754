using System.Net;
using System.Net.Sockets;

namespace BauCua.Server.Tests;

internal static class FreePorts
{
    /// <summary>A loopback port nothing listens on at this moment, for a server or relay to take.</summary>
    public static int Next()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
