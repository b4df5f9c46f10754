using System.Runtime.InteropServices;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Runs a game runtime in a native window: each frame it hands over the window size and the
/// player's input, runs the game's frame, plays the sounds it asked for and presents the picture
/// when it changed. The only part of the program that talks to Raylib.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>What a log-out, a shutdown or Ctrl+C in a terminal sends.</summary>
    private static readonly PosixSignal[] CloseSignals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT];

    private readonly GameRuntime runtime;
    private readonly HostOptions options;
    private readonly IDebugLog log;
    private readonly GameWindow window;
    private readonly TextureCache textures;
    private readonly TextFont font;
    private readonly SoundPlayer sounds;
    private readonly Presenter presenter;
    private readonly WindowPlacementFile placements;
    private readonly Timeline timeline;
    private readonly List<Sprite> unshown = [];
    private PosixSignalRegistration[] closeSignals = [];
    private UploadsAhead? uploadsAhead;

    /// <summary>The signal that asked the game to close, or 0; set on the signal's thread, read by the frame loop.</summary>
    private volatile int closeSignal;

    private DesktopHost(GameRuntime runtime, HostOptions options, IDebugLog log, FontMaking fontMaking, GameWindow window, WindowPlacementFile placements)
    {
        this.runtime = runtime;
        this.options = options;
        this.log = log;
        this.window = window;
        this.placements = placements;
        Timeline.Note(log, "window shown", Timeline.Now);
        textures = new TextureCache();
        font = TextFont.Load(fontMaking, log);
        Timeline.Note(log, "font loaded", Timeline.Now);
        sounds = new SoundPlayer(log, options.Volume, options.MusicVolume);
        presenter = new Presenter(new Renderer(textures, font), font, options.RedrawEveryFrame);
        timeline = new Timeline(log);
        runtime.WindowSize = window.Size;
        runtime.Clipboard = new WindowClipboard();
        runtime.Keys.BindAction(Key.F11, ToggleFullScreen);
    }


    /// <summary>
    /// Opens the window where the last run left it (else as the options say), rasterising the font
    /// meanwhile; throws <see cref="HostStartException"/> when there is no display it can use.
    /// </summary>
    /// <param name="displayLost">Gets the cause when the X server goes away under the running game; the process ends after it.</param>
    /// <param name="fontMaking">The font already being rasterised (<see cref="FontMaking.Start"/>); null to start it here.</param>
    /// <param name="hidden">The window already made unseen (<see cref="GameWindow.OpenHidden"/>), to be placed and shown; null to open one here.</param>
    public static DesktopHost Open(GameRuntime runtime, HostOptions options, IDebugLog log, IDataFolder data, Action<string>? displayLost = null, FontMaking? fontMaking = null, GameWindow? hidden = null)
    {
        fontMaking ??= FontMaking.Start(options.FontPath, log);
        var placements = new WindowPlacementFile(data, log);
        var placement = placements.Load(WindowPlacement.Plain(options.Width, options.Height));
        if (hidden is null)
            return new(runtime, options, log, fontMaking, GameWindow.Open(options.Title, options.WindowClass, placement, log, displayLost), placements);
        hidden.Show(options.Title, placement, log, displayLost);
        return new(runtime, options, log, fontMaking, hidden, placements);
    }

    public long PresentedFrames => presenter.PresentedFrames;

    /// <summary>How much text the labels' layouts have measured; a test reads it to see a steady frame measures none.</summary>
    internal long TextBytesMeasured => font.BytesMeasured;

    /// <summary>How many textures the GPU holds for sprites now.</summary>
    public int TextureCount => textures.Count;

    /// <summary>From the next frame on, uploads the painted sprites (<see cref="UploadsAhead"/>); call it after the first frame, which must not wait for them.</summary>
    /// <returns>Done once all are uploaded.</returns>
    public Task UploadAhead(Task<IReadOnlyList<Sprite>> painting)
    {
        uploadsAhead = new UploadsAhead(painting);
        return uploadsAhead.Done;
    }

    /// <summary>Opens the sound device and, if there is one, has the clips made (<see cref="SoundBook.MakeAhead"/>) and made device sounds; call it after the first frame, which must not wait for the device.</summary>
    public void LoadSoundsAhead(Func<Task<IReadOnlyList<AudioClip>>> make) => sounds.LoadAhead(make);

    /// <summary>Runs until the window is closed or, with a script, until the script ends.</summary>
    /// <param name="afterFirstFrame">Work that must not slow the first picture down, run once the first frame is done.</param>
    public ExitCode Run(ScriptRunner? script, Action? afterFirstFrame = null)
    {
        var pacer = new FramePacer(options.FramesPerSecond, steadyClock: script is not null);
        var firstFrame = true;
        while (!window.CloseRequested && closeSignal == 0)
        {
            var frameTime = pacer.BeginFrame();
            runtime.WindowSize = window.Size;
            var plan = FramePlan.Play;
            if (script is not null && !script.TryBeginFrame(runtime, out plan))
                return script.Result;
            try
            {
                RunFrame(frameTime, plan);
            }
            catch (Exception e) when (plan.Screenshot is { } shot && e is IOException or UnauthorizedAccessException)
            {
                script!.Fail($"{shot.Origin}: cannot write screenshot '{shot.File}': {e.Message}");
                return script.Result;
            }
            if (plan.Screenshot is { } saved)
                log.Info($"Screenshot saved to {Path.GetFullPath(saved.File)}");
            if (firstFrame)
            {
                firstFrame = false;
                // After the first frame, whose start their first registration would slow down by milliseconds.
                closeSignals = [.. CloseSignals.Select(signal => PosixSignalRegistration.Create(signal, AskToClose))];
                afterFirstFrame?.Invoke();
            }
            pacer.WaitForNextFrame();
        }
        if (closeSignal != 0)
            log.Info($"window: closing on {(PosixSignal)closeSignal}");
        return ExitCode.Ok;
    }

    /// <summary>One frame, without the pacing: input, the game's frame, sound, and the picture if it changed.</summary>
    internal void RunFrame(float frameTime, FramePlan plan)
    {
        timeline.FrameStarted();
        window.Update();
        DeviceInput.Read(runtime.Input, plan.HoldBack);
        runtime.RunFrame(frameTime);
        sounds.PlayPending(runtime.Audio);
        if (presenter.Present(runtime, window, plan.Screenshot?.File))
        {
            timeline.Presented(runtime.CurrentScene);
            // A first start shows its first frame with the letters that frame needs, and makes the rest after it.
            font.MakeRest();
            sounds.Open();
        }
        uploadsAhead?.Step(textures);
        ReleaseUnshown();
    }

    /// <summary>The textures of pictures that nothing shows any more, such as the portraits of a closed leaderboard, go.</summary>
    private void ReleaseUnshown()
    {
        runtime.TakeUnshownSprites(unshown);
        foreach (var sprite in unshown)
            textures.Release(sprite);
        unshown.Clear();
    }

    private void ToggleFullScreen()
    {
        window.ToggleFullScreen();
        log.Info(window.FullScreen ? "window: full screen" : "window: back to the plain window");
    }

    /// <summary>Ends the game as closing its window would, so that it saves and logs as it always does on the way out.</summary>
    private void AskToClose(PosixSignalContext context)
    {
        context.Cancel = true;
        closeSignal = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var registration in closeSignals)
            registration.Dispose();
        placements.Save(window.Placement);
        sounds.Dispose();
        presenter.Dispose();
        font.Dispose();
        textures.Dispose();
        window.Dispose();
    }
}
