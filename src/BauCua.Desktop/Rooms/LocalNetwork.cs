using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace BauCua.Desktop;

/// <summary>This machine's address on its local network, where other machines of a home network reach it.</summary>
internal static class LocalNetwork
{
    /// <summary>The IPv4 address of an interface that is up, a private one first; null when the machine has none but loopback.</summary>
    public static IPAddress? Address()
    {
        var candidates = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(u => u.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a) && !IsLinkLocal(a))
            .ToList();
        return candidates.FirstOrDefault(IsPrivate) ?? candidates.FirstOrDefault();
    }

    private static bool IsPrivate(IPAddress address)
    {
        var b = address.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168);
    }

    private static bool IsLinkLocal(IPAddress address)
    {
        var b = address.GetAddressBytes();
        return b[0] == 169 && b[1] == 254;
    }
}
