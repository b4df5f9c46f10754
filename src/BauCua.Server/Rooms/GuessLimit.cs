namespace BauCua.Server;

/// <summary>
/// How many table codes or seat keys that named nothing each address may send in a window. A guess
/// is taken before the code is looked up and given back when it named something, so connections
/// of one address that guess at once share one count and never slip past it together. At most so
/// many addresses are counted; while that many are, an address not among them is refused guesses,
/// since one it cannot count is one it cannot hold to the limit. Windows are read off the clock at
/// each guess, and ended ones swept once a window, or once a second while the table is full.
/// </summary>
internal sealed class GuessLimit(TimeProvider clock, TimeSpan window, int permits, int maxAddresses)
{
    private readonly Dictionary<string, Count> counts = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private DateTimeOffset lastSweep = clock.GetUtcNow();

    public enum Verdict
    {
        /// <summary>The guess may be looked up; it counts until it is given back.</summary>
        Taken,

        /// <summary>The address has guessed wrong as often as a window allows.</summary>
        Spent,

        /// <summary>Every place in the table is taken by another address in its window.</summary>
        Uncounted,
    }

    public Verdict TryGuess(string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!Current(lastSweep, now))
                Sweep(now);
            if (counts.TryGetValue(address, out var count) && Current(count.Start, now))
            {
                if (count.Taken >= permits)
                    return Verdict.Spent;
                counts[address] = count with { Taken = count.Taken + 1 };
                return Verdict.Taken;
            }
            if (counts.Count >= maxAddresses && now - lastSweep >= TimeSpan.FromSeconds(1))
                Sweep(now);
            if (counts.Count >= maxAddresses)
                return Verdict.Uncounted;
            counts[address] = new Count(now, 1, false);
            return Verdict.Taken;
        }
    }

    /// <summary>The guess named a table or a seat: it is no wrong guess, and is given back; an address left with none holds no place in the table.</summary>
    public void Right(string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!counts.TryGetValue(address, out var count) || !Current(count.Start, now) || count.Taken == 0)
                return;
            if (count.Taken == 1)
                counts.Remove(address);
            else
                counts[address] = count with { Taken = count.Taken - 1 };
        }
    }

    /// <summary>True once a window, for the first wrong guess that finds the address with no guess left: the moment to tell it.</summary>
    public bool NewlySpent(string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!counts.TryGetValue(address, out var count) || !Current(count.Start, now) || count.Taken < permits || count.Told)
                return false;
            counts[address] = count with { Told = true };
            return true;
        }
    }

    /// <summary>A clock set back starts a new window rather than stretching the old one.</summary>
    private bool Current(DateTimeOffset start, DateTimeOffset now) => now >= start && now - start < window;

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (address, count) in counts)
        {
            if (!Current(count.Start, now))
                counts.Remove(address);
        }
        lastSweep = now;
    }

    private readonly record struct Count(DateTimeOffset Start, int Taken, bool Told);
}
