/*
 * Tests tasks, which are iterators that a component runs through RunTask and that yield a Wait to
 * say when they should go on. The first step runs inside RunTask, and later steps run during
 * frames once the wait is met. A task belongs to its component and ends when that object is
 * destroyed, when it is stopped, or when its steps run out. The tests change local flags from
 * inside the iterators and read them between frames to see how far each task has come.
 */
namespace BauCua.Engine.Tests;

public class TaskTests
{
    [Fact]
    public void First_step_runs_at_once_and_each_wait_resumes_when_its_condition_comes()
    {
        var world = TestWorld.Empty();
        var owner = world.Scene.Add("owner").AddComponent<Probe>();
        var trace = new List<string>();
        var gate = false;
        var operation = new ManualOperation();

        owner.RunTask(Steps());
        Assert.Equal(["begin"], trace);

        world.Host.Frame(0.1f);
        Assert.Equal(["begin", "frame"], trace);
        // The frame that began the wait doesn't count towards it. The two frames here add up to
        // 0.2 s, short of 0.25, and the next one of 0.06 s brings the sum to 0.26 and resumes the
        // task.
        world.Host.Frame(0.1f);
        world.Host.Frame(0.1f);
        Assert.Equal(["begin", "frame"], trace);
        world.Host.Frame(0.06f);
        Assert.Equal(["begin", "frame", "seconds"], trace);

        world.Host.Frames(3);
        // The condition is looked at again during frames, so opening the gate has no effect until
        // the next one runs.
        gate = true;
        world.Host.Frame();
        Assert.Equal(["begin", "frame", "seconds", "until"], trace);

        world.Host.Frames(3);
        operation.IsDone = true;
        world.Host.Frame();
        Assert.Equal(["begin", "frame", "seconds", "until", "operation"], trace);
        // A finished task is taken off the runtime's list, so ended tasks don't pile up.
        Assert.Equal(0, world.Runtime.Tasks.Count);

        IEnumerator<Wait> Steps()
        {
            trace.Add("begin");
            yield return Wait.NextFrame;
            trace.Add("frame");
            yield return Wait.Seconds(0.25f);
            trace.Add("seconds");
            yield return Wait.Until(() => gate);
            trace.Add("until");
            yield return Wait.For(operation);
            trace.Add("operation");
        }
    }

    [Fact]
    public void A_task_ends_with_its_object_and_never_runs_another_step()
    {
        var world = TestWorld.Empty();
        var obj = world.Scene.Add("table");
        var owner = obj.AddComponent<Probe>();
        var steps = 0;
        var finallyRan = false;

        var task = owner.RunTask(Forever());
        world.Host.Frames(3);
        obj.Destroy();
        world.Host.Frames(3);

        Assert.True(task.IsFinished);
        Assert.True(finallyRan);
        // One step at the start, one per frame, and one in the frame whose end destroys the object.
        Assert.Equal(5, steps);
        Assert.Equal(0, world.Runtime.Tasks.Count);

        IEnumerator<Wait> Forever()
        {
            try
            {
                while (true)
                {
                    steps++;
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                // The iterator is suspended inside an endless loop, so this block can run only if
                // ending the task disposes the iterator. Cleanup placed in a finally block
                // therefore runs even when the owner is destroyed.
                finallyRan = true;
            }
        }
    }

    [Theory]
    [InlineData("destroyed", true)]
    [InlineData("stopped", true)]
    [InlineData("done", false)]
    public void A_task_that_ends_before_what_it_waits_for_calls_it_off(string ending, bool calledOff)
    {
        var world = TestWorld.Empty();
        var obj = world.Scene.Add("avatar");
        var operation = new ManualOperation();
        var task = obj.AddComponent<Probe>().RunTask(WaitFor());

        // The task is already waiting on the operation here, since its first step ran inside
        // RunTask. Two of the endings cut that wait short and must cancel the operation; the third
        // completes it, and a completed operation must not be cancelled.
        if (ending == "destroyed")
            obj.Destroy();
        else if (ending == "stopped")
            task.Stop();
        else
            operation.IsDone = true;
        world.Host.Frames(2);

        Assert.True(task.IsFinished);
        Assert.Equal(calledOff, operation.Cancelled);

        IEnumerator<Wait> WaitFor()
        {
            yield return Wait.For(operation);
        }
    }

    [Fact]
    public void A_task_started_during_a_frame_waits_for_the_next_frame()
    {
        var world = TestWorld.Empty();
        var starter = world.Scene.Add("starter").AddComponent<TaskStarter>();

        // The starter's OnStart runs in this frame and takes the first step. If the task were
        // resumed in the same frame, the count would already be 2.
        world.Host.Frame();
        Assert.Equal(1, starter.Steps);
        world.Host.Frame();
        Assert.Equal(2, starter.Steps);
    }

    private sealed class ManualOperation : ICancellableOperation
    {
        public bool IsDone { get; set; }

        public bool Cancelled { get; private set; }

        /// <summary>
        /// Only records the call and leaves IsDone alone, so the test can tell being called off
        /// from being completed.
        /// </summary>
        public void Cancel() => Cancelled = true;
    }

    private sealed class TaskStarter : Component
    {
        public int Steps;

        public override void OnStart() => RunTask(Count());

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFrame;
            }
        }
    }
}
