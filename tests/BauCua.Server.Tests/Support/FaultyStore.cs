using System.Reflection;
using Microsoft.Extensions.DependencyInjection;

namespace BauCua.Server.Tests;

/// <summary>
/// The server's own store with faults a test switches on: unreachable altogether, as a database
/// restarting, or a table's change written and then failing, as a connection lost after the commit.
/// </summary>
internal class FaultyStore : DispatchProxy
{
    private readonly Lock gate = new();
    private IHouseStore inner = null!;
    private int refusedCommits;

    /// <summary>Every call fails as an unreachable store's does; the migration at start excepted.</summary>
    public bool Down { get; set; }

    /// <summary>The table changes refused while <see cref="Down"/>.</summary>
    public int RefusedCommits => Volatile.Read(ref refusedCommits);

    /// <summary>So many of the next table changes are written, then reported as failed.</summary>
    public int CommitsToFailAfterWriting { get; set; }

    /// <summary>A test server whose store is wrapped; the wrapper is handed back for the test to drive.</summary>
    public static async Task<(TestServer Server, FaultyStore Faults)> StartAsync(Action<HouseServerOptions>? adjust = null)
    {
        FaultyStore? faults = null;
        var server = await TestServer.StartAsync(StoreKind.Sqlite, adjust, services => services.AddSingleton<IHouseStore>(provider =>
        {
            var store = Create<IHouseStore, FaultyStore>();
            faults = (FaultyStore)(object)store;
            faults.inner = HouseStores.Open(provider.GetRequiredService<HouseServerOptions>(), provider.GetRequiredService<ServerFolders>(), provider.GetRequiredService<StoreOutage>());
            return store;
        }));
        _ = server.App.Services.GetRequiredService<IHouseStore>();
        return (server, faults!);
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (Down && method!.Name != nameof(IHouseStore.MigrateAsync))
        {
            if (method.Name == nameof(IHouseStore.CommitRoomAsync))
                Interlocked.Increment(ref refusedCommits);
            return Failed(method.ReturnType, new StoreUnavailableException(new IOException("the store is down")));
        }
        var result = method!.Invoke(inner, args);
        if (method.Name != nameof(IHouseStore.CommitRoomAsync))
            return result;
        lock (gate)
        {
            if (CommitsToFailAfterWriting == 0)
                return result;
            CommitsToFailAfterWriting--;
        }
        return FailAfter((Task<RoomCommit>)result!);
    }

    private static async Task<RoomCommit> FailAfter(Task<RoomCommit> commit)
    {
        await commit;
        throw new InvalidOperationException("the connection was lost after the commit");
    }

    private static object Failed(Type returned, Exception failure) =>
        returned == typeof(Task) ? Task.FromException(failure)
        : typeof(Task).GetMethod(nameof(Task.FromException), 1, [typeof(Exception)])!.MakeGenericMethod(returned.GetGenericArguments()[0]).Invoke(null, [failure])!;
}
