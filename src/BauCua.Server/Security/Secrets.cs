using System.Security.Cryptography;

namespace BauCua.Server;

/// <summary>Hands out access tokens and session tickets, and tells whose a presented one is.</summary>
internal sealed class Secrets(IHouseStore store, TimeProvider clock)
{
    public async Task<(BearerSecret Secret, DateTimeOffset ExpiresAt)> IssueAsync(SecretKind kind, string ownerId, TimeSpan lifetime)
    {
        var secret = BearerSecret.New();
        var now = clock.GetUtcNow();
        var expiresAt = now + lifetime;
        await store.AddSecretAsync(kind, secret, ownerId, Clock.ToMicros(expiresAt), Clock.ToMicros(now));
        return (secret, expiresAt);
    }

    /// <summary>The owner of a presented secret that is well formed, known and unexpired; otherwise null.</summary>
    public async Task<string?> OwnerAsync(SecretKind kind, string? presented) =>
        BearerSecret.LooksValid(presented) ? await store.SecretOwnerAsync(kind, BearerSecret.FromText(presented!), clock.Micros()) : null;

    public static string NewId(bool upperCase)
    {
        var bytes = RandomNumberGenerator.GetBytes(8);
        return upperCase ? Convert.ToHexString(bytes) : Convert.ToHexStringLower(bytes);
    }
}
