using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>
/// Hands out access tokens and session tickets, and tells whose a presented one is. Access tokens
/// are looked up every time. Session tickets, presented with every backend call, are remembered
/// once checked and read from the store again when the last check is older than the re-check time,
/// so a ticket revoked through any instance (a logout) or expired stops working within it on every one.
/// </summary>
internal sealed class Secrets(IHouseStore store, HouseServerOptions options, TimeProvider clock)
{
    private readonly RecentTickets tickets = new(options.Backend.RememberedTickets);
    private readonly long recheckMicros = options.Backend.TicketRecheckSeconds * 1_000_000L;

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
        var now = clock.Micros();
        if (kind == SecretKind.SessionTicket && tickets.Find(secret.Selector) is { } known && now - known.At is >= 0 && now - known.At < recheckMicros)
            return OwnerIfValid(secret, known.Stored, now);
        var stored = await store.SecretAsync(kind, secret.Selector);
        // Only tickets the store knows are remembered: forged ones must not fill the memory.
        if (kind == SecretKind.SessionTicket && stored is not null && secret.Matches(stored.Verifier))
            tickets.Remember(secret.Selector, new RecentTickets.Checked(stored, now));
        else if (kind == SecretKind.SessionTicket)
            tickets.Forget(secret.Selector);
        return OwnerIfValid(secret, stored, now);
    }

    public static string NewId(bool upperCase)
    {
        var bytes = RandomNumberGenerator.GetBytes(8);
        return upperCase ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes);
    }

    private static string? OwnerIfValid(BearerSecret secret, StoredSecret? stored, long now) =>
        stored is not null && secret.Matches(stored.Verifier) && stored.ExpiresAt > now ? stored.OwnerId : null;
}
