namespace BauCua.Engine;

/// <summary>Something that finishes later, such as a scene load or a web request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>An operation that can be called off, such as a web request, which its task calls off when it ends before the operation does.</summary>
public interface ICancellableOperation : IAsyncOperation
{
    void Cancel();
}

/// <summary>What a stepwise task waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum Kind
    {
        Frame,
        Seconds,
        Until,
        Operation,
    }

    private Wait(Kind kind, float seconds, Func<bool>? condition, IAsyncOperation? operation)
    {
        WaitKind = kind;
        SecondsToWait = seconds;
        Condition = condition;
        Operation = operation;
    }

    internal Kind WaitKind { get; }

    internal float SecondsToWait { get; }

    internal Func<bool>? Condition { get; }

    internal IAsyncOperation? Operation { get; }

    /// <summary>Resume next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of frame time have passed.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null, null);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition, null);

    /// <summary>Resume in the first frame in which the operation is done.</summary>
    public static Wait For(IAsyncOperation operation) => new(Kind.Operation, 0, null, operation);
}
