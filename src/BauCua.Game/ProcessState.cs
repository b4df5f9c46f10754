namespace BauCua.Game;

/// <summary>
/// Everything the game keeps for the life of the process lives in static fields of its classes. A
/// new process starts from their initial values; so must each test world, which <see cref="Reset"/>
/// gives it. A class that holds such fields says so itself, in one line, and keeps their initial
/// values in one method:
/// <code>
/// static MoneyCtrl() => ProcessState.Register(ResetProcessState);
///
/// internal static void ResetProcessState() { user_money = 0; top_money = -1; … }
/// </code>
/// A class whose statics were never touched has not registered, and needs no reset: its static
/// constructor has not run. A test finds every class with static state that has not registered.
/// </summary>
public static class ProcessState
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>
    /// Call it from the holder's static constructor with its reset method: it sets the initial values
    /// now and again at every <see cref="Reset"/>.
    /// </summary>
    public static void Register(Action reset)
    {
        lock (Gate)
            Resets.Add(reset);
        reset();
    }

    /// <summary>The classes that have registered so far.</summary>
    public static IReadOnlyList<Type> Holders
    {
        get
        {
            lock (Gate)
                return [.. Resets.Select(r => r.Method.DeclaringType!)];
        }
    }

    /// <summary>Puts every registered class back to its initial values, as a new process would have them.</summary>
    public static void Reset()
    {
        Action[] resets;
        lock (Gate)
            resets = [.. Resets];
        foreach (var reset in resets)
            reset();
    }
}
