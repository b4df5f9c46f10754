/*
 * Runs a task's first step at once, keeps the task if it is unfinished, and resumes it each tick.
 */
namespace BauCua.Engine;

/// <summary>Holds the running tasks and resumes them once per frame.</summary>
public sealed class TaskRunner
{
    private readonly List<StepTask> running = [];

    public int Count => running.Count;

    internal StepTask Start(Component owner, IEnumerator<Wait> steps, long frame)
    {
        var task = new StepTask(owner, steps);
        if (task.Advance(frame))
            running.Add(task);
        return task;
    }

    internal void Tick(float frameTime, long frame)
    {
        // Indexing lets a step start another task during the loop; that append would make a
        // foreach throw.
        for (var i = 0; i < running.Count; i++)
        {
            var task = running[i];
            if (!task.IsFinished)
                task.Tick(frameTime, frame);
        }
        running.RemoveAll(static t => t.IsFinished);
    }
}
