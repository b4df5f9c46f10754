/*
 * Reads secrets from the request headers without verifying them; null means the header was missing
 * or not in the expected form.
 */
using Microsoft.Extensions.Primitives;

namespace BauCua.Server;

/// <summary>Where each kind of secret travels in a request.</summary>
internal static class Credentials
{
    public const string TicketHeader = "X-Session-Ticket";

    /// <summary>
    /// The scheme matches in any letter case, so "bearer abc" gives "abc".
    /// </summary>
    public static string? Bearer(HttpRequest request)
    {
        const string scheme = "Bearer ";
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>
    /// A repeated header gives null rather than one of its values.
    /// </summary>
    public static string? Ticket(HttpRequest request) =>
        request.Headers.TryGetValue(TicketHeader, out StringValues values) && values.Count == 1 ? values[0] : null;
}
