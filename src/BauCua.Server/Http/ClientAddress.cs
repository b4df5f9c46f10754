using System.Net;
using System.Net.Sockets;

namespace BauCua.Server;

/// <summary>Which client a request counts against.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// An IPv4 address as it is; an IPv6 one by its /64, the least a single subscriber is given, so one
    /// client cannot take fresh counts by stepping through the addresses of its own network.
    /// </summary>
    public static string Key(IPAddress? address)
    {
        if (address is null)
            return "";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
