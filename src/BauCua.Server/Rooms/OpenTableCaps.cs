using BauCua.Contracts;

namespace BauCua.Server;

/// <summary>
/// How many tables one client address, and one backend account, may hold open at once, counted in
/// the store so that every instance counts the same tables. The openings of one address take turns
/// on this instance, so that several sent at once cannot all pass one count.
/// </summary>
internal sealed class OpenTableCaps(IHouseStore store, HouseServerOptions options, RefusalLog refusals, ILogger<OpenTableCaps> log)
{
    private readonly SemaphoreSlim[] turns = [.. Enumerable.Range(0, 64).Select(_ => new SemaphoreSlim(1, 1))];

    /// <summary>The opening's turn among those of its address (addresses may share a turn, never a count).</summary>
    public async Task<IDisposable> TurnAsync(string address)
    {
        var turn = turns[(int)((uint)StringComparer.Ordinal.GetHashCode(address) % (uint)turns.Length)];
        await turn.WaitAsync();
        return new Release(turn);
    }

    /// <summary>The refusal for an opening past a cap; null when it may open.</summary>
    public async Task<string?> RefusalAsync(string address, string? playerId)
    {
        var settings = options.Rooms;
        var open = await store.OpenTablesAsync(address, playerId);
        var refusal = open.ByAddress >= settings.OpenTablesPerAddress ? RoomErrors.TablesOfAddress
            : playerId is not null && open.ByPlayer >= settings.OpenTablesPerAccount ? RoomErrors.TablesOfAccount
            : null;
        if (refusal is not null && refusals.Refused(address) is { } untold)
            log.LogWarning("rooms: a table opening from {Address} refused: {Open} tables of that address or account are open already ({Count} refused from it since its last line)", address, Math.Max(open.ByAddress, open.ByPlayer), untold + 1);
        return refusal;
    }

    private sealed class Release(SemaphoreSlim turn) : IDisposable
    {
        public void Dispose() => turn.Release();
    }
}
