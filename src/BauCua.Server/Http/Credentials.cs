/*
 * Reads a caller's secrets from request headers, with null for a header that is missing or not in
 * the accepted form.
 */
using BauCua.Contracts;
using Microsoft.Extensions.Primitives;

namespace BauCua.Server;

/// <summary>Where each kind of secret travels in a request.</summary>
internal static class Credentials
{
    public static string? Bearer(HttpRequest request)
    {
        const string scheme = "Bearer ";
        var header = request.Headers.Authorization.ToString();
        // The scheme matches in any case: "bearer abc" gives "abc", "Basic abc" gives null.
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    /// <summary>
    /// A header sent twice gives null, so neither value is picked over the other.
    /// </summary>
    public static string? Ticket(HttpRequest request) =>
        request.Headers.TryGetValue(SessionTickets.Header, out StringValues values) && values.Count == 1 ? values[0] : null;
}
