namespace BauCua.Engine;

/// <summary>A stepwise task run by a component across frames.</summary>
public sealed class StepTask
{
    private readonly IEnumerator<Wait> steps;
    private Wait current;
    private float waited;
    private long resumedInFrame = -1;

    internal StepTask(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Runs the next step; false once the task has ended.</summary>
    internal bool Advance(long frame)
    {
        resumedInFrame = frame;
        if (IsFinished)
            return false;
        if (Owner.IsDestroyed || Owner.Object.IsDestroyed)
        {
            Finish();
            return false;
        }
        if (!steps.MoveNext())
        {
            Finish();
            return false;
        }
        current = steps.Current;
        waited = 0;
        return true;
    }

    /// <summary>Called once per frame; resumes the task when what it waits for has come.</summary>
    internal bool Tick(float frameTime, long frame)
    {
        // A step that ran this frame waits at least until the next one.
        if (resumedInFrame == frame)
            return true;
        if (Owner.IsDestroyed || Owner.Object.IsDestroyed)
        {
            Finish();
            return false;
        }
        var ready = current.WaitKind switch
        {
            Wait.Kind.Seconds => (waited += frameTime) >= current.SecondsToWait,
            Wait.Kind.Until => current.Condition!(),
            Wait.Kind.Operation => current.Operation!.IsDone,
            _ => true,
        };
        return !ready || Advance(frame);
    }

    /// <summary>Ends the task at once; what it waits for is called off if it can be.</summary>
    public void Stop() => Finish();

    private void Finish()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        // A request left running would go on holding a socket and a buffer for an owner that is gone.
        if (current.Operation is ICancellableOperation { IsDone: false } waitedFor)
            waitedFor.Cancel();
        steps.Dispose();
    }
}
