using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>What an unattended run wants from the host in the coming frame.</summary>
internal readonly record struct FramePlan(bool HoldBack, ScreenshotStep? Screenshot)
{
    /// <summary>A frame the player alone drives.</summary>
    public static FramePlan Play => default;
}

/// <summary>
/// Plays a script against the runtime, one step per frame: a tap, a back press or a screenshot
/// takes its frame, a wait takes as many frames as it says, a wait for an object as many as it
/// takes to show, a print and a mark none, and a quit ends the run.
/// </summary>
/// <param name="mark">Called with a mark's name when the run reaches it.</param>
internal sealed class ScriptRunner(IReadOnlyList<ScriptStep> steps, IDebugLog log, Action<string>? mark = null)
{
    private int next;
    private int? framesLeftToWait;

    /// <summary>How the run ends once <see cref="TryBeginFrame"/> has returned false.</summary>
    public ExitCode Result { get; private set; } = ExitCode.Ok;

    /// <summary>Prepares the coming frame; false when the run is over (see <see cref="Result"/>).</summary>
    public bool TryBeginFrame(GameRuntime runtime, out FramePlan plan)
    {
        plan = FramePlan.Play;
        while (next < steps.Count)
        {
            var step = steps[next];
            switch (step)
            {
                case WaitStep wait:
                    var left = framesLeftToWait ?? wait.Frames;
                    if (left > 0)
                    {
                        framesLeftToWait = left - 1;
                        return true;
                    }
                    framesLeftToWait = null;
                    next++;
                    continue;
                case WaitForStep waitFor:
                    if (IsShown(runtime, waitFor.Path))
                    {
                        framesLeftToWait = null;
                        next++;
                        continue;
                    }
                    framesLeftToWait = (framesLeftToWait ?? WaitForStep.MaxFrames) - 1;
                    return framesLeftToWait >= 0 || Fail($"{waitFor.Origin}: nothing was shown at '{waitFor.Path}' within {WaitForStep.MaxFrames} frames");
                case PrintStep print:
                    next++;
                    if (runtime.FindPath(print.Path)?.GetComponent<TextLabel>() is not { } label)
                        return Fail($"{print.Origin}: no label at '{print.Path}'");
                    log.Info($"{print.Origin}: {print.Path} reads \"{label.Text}\"");
                    continue;
                case TapStep tap:
                    next++;
                    return Tap(runtime, tap);
                case BackStep:
                    next++;
                    plan = new FramePlan(HoldBack: true, null);
                    return true;
                case ScreenshotStep screenshot:
                    next++;
                    plan = new FramePlan(HoldBack: false, screenshot);
                    return true;
                case StageStep stage:
                    next++;
                    stage.Stage(runtime);
                    continue;
                case MarkStep marked:
                    next++;
                    mark?.Invoke(marked.Name);
                    continue;
                case QuitStep:
                    next = steps.Count;
                    return false;
                default:
                    throw new InvalidOperationException($"no way to run {step}");
            }
        }
        return false;
    }

    /// <summary>Ends the run because a step could not be carried out; always false, the answer of a frame that will not run.</summary>
    public bool Fail(string message)
    {
        log.Error(message);
        Result = ExitCode.ScriptFailed;
        next = steps.Count;
        return false;
    }

    private static bool IsShown(GameRuntime runtime, string path) => runtime.FindPath(path) is { Shown: true };

    private bool Tap(GameRuntime runtime, TapStep tap)
    {
        var target = runtime.FindPath(tap.Path);
        if (target is null || !target.Shown)
            return Fail($"{tap.Origin}: no shown object at '{tap.Path}'");
        // Through the input queue, so the click meets the same hit testing as the mouse's.
        var point = runtime.ScreenCenterOf(target);
        runtime.Input.PointerDown(point);
        runtime.Input.PointerUp(point);
        return true;
    }
}
