using System.Diagnostics;
using BauCua.Desktop;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Bench;

/// <summary>What one accepted wallet change costs the thread that makes it: the game's own preference store, saving a changed balance.</summary>
internal static class PreferenceWriteCost
{
    public static IEnumerable<double> Measure(string folder, int writes)
    {
        using var store = JsonPreferenceStore.Open(folder, new MemoryLog(), new GameSettings().Files.MaxPreferencesBytes);
        // Keys the game keeps beside the balance, so the file has its usual size.
        store.SetInt("win_count", 3);
        store.SetInt("login_date", 1);
        store.SetString("log_account", "0123456789ABCDEF");
        var costs = new List<double>(writes);
        for (var i = 0; i < writes; i++)
        {
            var started = Stopwatch.GetTimestamp();
            store.SetInt("user_money", 300000 + i * 10000);
            costs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return costs;
    }
}
