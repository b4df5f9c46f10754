/*
 * Drives a ScriptRunner over a small scene frame by frame and checks its result, its log and the
 * frames it uses. The constructor builds a runtime with a hidden object, Run plays the host's loop
 * and can show that object at a chosen frame, and the tests parse a script and run it to its end.
 * The runner and the runtime write to the same log.
 */
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class ScriptRunnerTests
{
    private readonly MemoryLog log = new();
    private readonly GameRuntime runtime;
    private readonly SceneObject late;

    /// <summary>A scene whose "Canvas/late" object is hidden, with a label under it.</summary>
    public ScriptRunnerTests()
    {
        runtime = new GameRuntime(log);
        // A readonly field cannot be assigned inside a lambda, so the scene builder hands the
        // object out through this local.
        SceneObject? hidden = null;
        runtime.Scenes.Register("s", scene =>
        {
            var canvas = scene.Add("Canvas");
            canvas.AddComponent<Canvas>();
            hidden = new SceneObject("late", canvas);
            new SceneObject("label", hidden).AddComponent(new TextLabel { Text = "Số 47" });
            hidden.Hide();
        });
        // The builder must have run by the time Open returns, because the next line relies on
        // hidden being set.
        runtime.Open("s");
        late = hidden!;
    }

    /// <summary>Runs frames as the host does; shows the late object before frame <paramref name="showAt"/>.</summary>
    private int Run(ScriptRunner runner, int showAt)
    {
        var frames = 0;
        // A frame is counted only when the runner begins one, so steps that finish without a frame
        // add nothing to the total.
        while (runner.TryBeginFrame(runtime, out _))
        {
            if (++frames == showAt)
                late.Show();
            runtime.RunFrame(1 / 60f);
        }
        return frames;
    }

    [Fact]
    public void A_wait_for_an_object_takes_frames_until_it_shows_and_a_print_logs_its_label_in_no_frame()
    {
        var runner = new ScriptRunner(ScriptParser.Parse("waitfor Canvas/late\nprint Canvas/late/label\nwait 2"), log);

        var frames = Run(runner, showAt: 10);

        Assert.Equal(ExitCode.Ok, runner.Result);
        // The object is shown after frame 10 has begun, so the runner first sees it when asked for
        // frame 11. The print then takes no frame and "wait 2" takes frames 11 and 12, which makes
        // 12.
        Assert.Equal(10 + 2, frames);
        Assert.Contains("script line 2: Canvas/late/label reads \"Số 47\"", log.Lines);
    }

    [Theory]
    [InlineData("waitfor Canvas/late", "script line 1: nothing was shown at 'Canvas/late' within 3600 frames")]
    [InlineData("print Canvas/late", "script line 1: no label at 'Canvas/late'")]
    [InlineData("print Canvas/nowhere", "script line 1: no label at 'Canvas/nowhere'")]
    public void A_wait_that_times_out_or_a_print_of_no_label_fails_the_run(string script, string message)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), log);

        // The object stays hidden: the wait gives up after 3600 frames, long before this count is
        // reached. A print fails alike on an object whose label sits only on its child and on a
        // path that leads nowhere.
        Run(runner, showAt: int.MaxValue);

        Assert.Equal(ExitCode.ScriptFailed, runner.Result);
        Assert.Contains(message, log.Lines);
    }
}
