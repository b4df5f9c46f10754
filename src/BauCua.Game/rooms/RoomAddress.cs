using System.Globalization;
using System.Net;

namespace BauCua.Game;

/// <summary>
/// The "address:port" a player types to reach another game's tables on the local network: an IPv4
/// address, a bracketed IPv6 one or a plain host name, and a port. Nothing else (a scheme, a path,
/// a user name) is taken, so the text can only ever name a host and a port.
/// </summary>
public static class RoomAddress
{
    public const int MaxLength = 64;

    /// <summary>The address in its plain form, or null when the text is not one.</summary>
    public static string? Normalise(string? typed)
    {
        var text = typed?.Trim() ?? "";
        if (text.Length is 0 or > MaxLength)
            return null;
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            return null;
        var host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
            return IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{v6}]:{port}" : null;
        // Only the four-part form: the parser would also read "10.1" as 10.0.0.1.
        if (host.All(c => char.IsAsciiDigit(c) || c == '.'))
            return host.Count(c => c == '.') == 3 && IPAddress.TryParse(host, out var ip) ? $"{ip}:{port}" : null;
        return Uri.CheckHostName(host) == UriHostNameType.Dns ? $"{host.ToLowerInvariant()}:{port}" : null;
    }

    /// <summary>The web origin of a normalised address, "http://address:port".</summary>
    public static string Origin(string address) => "http://" + address;
}
