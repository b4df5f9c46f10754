using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>
/// Hands out access tokens and session tickets, and tells whose a presented one is. Session tickets
/// are never ended early, only by their expiry, so one checked once is remembered until then:
/// every instance answers for it the same with or without the memory. Access tokens can be logged
/// out through any instance, so each is looked up every time.
/// </summary>
internal sealed class Secrets(IHouseStore store, TimeProvider clock)
{
    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, StoredSecret> tickets = new(StringComparer.Ordinal);

    public async Task<(BearerSecret Secret, DateTimeOffset ExpiresAt)> IssueAsync(SecretKind kind, string ownerId, TimeSpan lifetime)
    {
        var secret = BearerSecret.New();
        var now = clock.GetUtcNow();
        var expiresAt = now + lifetime;
        await store.AddSecretAsync(kind, secret, ownerId, Clock.ToMicros(expiresAt), Clock.ToMicros(now));
        return (secret, expiresAt);
    }

    /// <summary>The owner of a presented secret that is well formed, known and unexpired; otherwise null.</summary>
    public async Task<string?> OwnerAsync(SecretKind kind, string? presented)
    {
        if (!BearerSecret.LooksValid(presented))
            return null;
        var secret = BearerSecret.FromText(presented!);
        var stored = kind == SecretKind.SessionTicket && tickets.TryGetValue(secret.Selector, out var known)
            ? known
            : await store.SecretAsync(kind, secret.Selector);
        if (stored is null || !secret.Matches(stored.Verifier) || stored.ExpiresAt <= clock.Micros())
            return null;
        if (kind == SecretKind.SessionTicket)
            Remember(secret.Selector, stored);
        return stored.OwnerId;
    }

    public static string NewId(bool upperCase)
    {
        var bytes = RandomNumberGenerator.GetBytes(8);
        return upperCase ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes);
    }

    private void Remember(string selector, StoredSecret stored)
    {
        if (tickets.Count >= MaxRemembered)
            tickets.Clear();
        tickets[selector] = stored;
    }
}
