using BauCua.Engine;

namespace BauCua.Game;

/// <summary>
/// Work that must not hold up the frame thread, such as reading a file or decoding a picture, done
/// elsewhere; its result is handed back on the frame thread, so a stepwise task can wait for it with
/// <c>Wait.For(job)</c> and read it without locks.
/// </summary>
public interface IBackgroundWork
{
    /// <param name="work">Runs on another thread: it must touch no game state, only what it is given.</param>
    BackgroundJob<T> Run<T>(Func<T?> work) where T : class;
}

/// <summary>One piece of background work and, once <see cref="IsDone"/>, its result (null when it had none or failed).</summary>
public sealed class BackgroundJob<T> : ICancellableOperation where T : class
{
    public bool IsDone { get; private set; }

    public T? Result { get; private set; }

    /// <summary>True once the task that waited for it ended early: the result, when it comes, is dropped.</summary>
    public bool Cancelled { get; private set; }

    public void Cancel() => Cancelled = true;

    /// <summary>Called by the worker's owner on the frame thread.</summary>
    public void Finish(T? result)
    {
        if (IsDone)
            throw new InvalidOperationException("a background job finishes once");
        Result = Cancelled ? null : result;
        IsDone = true;
    }
}
