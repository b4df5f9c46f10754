using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Starts the game: the window, made unseen on this thread while the platform services, the
/// runtime, the stand-in outside services and the first scene are made beside it; then the first
/// frame, and after it the house server unless one is set.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var entered = Timeline.Now;
        if (OperatingSystem.IsWindows())
            WindowsConsole.AttachToParent();
        // Before the settings, the data folder and the log: a run that only prints its help or its
        // version prints just that and leaves nothing on disk.
        if (CommandLine.TextOnly(args) is { } text)
        {
            Console.WriteLine(text);
            return (int)ExitCode.Ok;
        }
        GameRuntime? runtime = null;
        using var gallery = GalleryRun.From(args);
        // Making the window and its GL context is the longest step of a start-up, and it must be
        // done on this thread: everything else the first frame needs is made beside it.
        var creating = Task.Run(() => (Desktop: DesktopPlatform.Create(action => runtime!.Post(action), gallery), ReadAt: Timeline.Now));
        var preparing = creating.ContinueWith(created => Prepare(created.Result.Desktop, args, made => runtime = made), TaskScheduler.Default);
        using var hidden = HiddenWindow.Open(args);
        var (desktop, readAt) = creating.GetAwaiter().GetResult();
        using var disposeDesktop = desktop;
        var log = desktop.Platform.Log;
        Timeline.Note(log, "main entered", entered);
        Timeline.Note(log, "settings and preferences read", readAt);
        try
        {
            // A faulty option or script is reported before a missing display, as it always was.
            var start = preparing.GetAwaiter().GetResult();
            var window = hidden.Take();
            using var server = start.Server;
            Timeline.Note(log, "window made", hidden.MadeAt);
            Timeline.Note(log, "first scene made", start.MadeAt);
            using var host = DesktopHost.Open(start.Runtime!, start.Command.Host, log, desktop.Platform.Data, cause =>
            {
                // The window's library ends the process when this returns: the log and the saves go to disk first.
                log.Error(cause);
                desktop.Dispose();
                Environment.Exit((int)ExitCode.DisplayLost);
            }, start.FontMaking, window);
            var result = host.Run(start.Steps is null ? null : new ScriptRunner(start.Steps, log, mark => Timeline.Mark(log, mark, host.PresentedFrames, host.TextureCount)), () => AfterFirstFrame(host, start, server, log));
            // Closing the window gets up from a friends' table, as the back button does; the stake
            // comes back after the round in play, at the next start if not before.
            FriendsTableCtrl.session?.Leave();
            if (result == ExitCode.Ok && start.Command.GalleryPath is { } pictures)
            {
                Gallery.WriteIndex(pictures);
                log.Info($"Gallery written to {Path.GetFullPath(Path.Combine(pictures, Gallery.IndexFile))}");
            }
            return (int)result;
        }
        catch (OptionsException e)
        {
            log.Error($"{e.Message}\n{CommandLine.Usage}");
            return (int)ExitCode.StartFailed;
        }
        catch (ScriptException e)
        {
            log.Error(e.Message);
            return (int)ExitCode.ScriptFailed;
        }
        catch (HostStartException e)
        {
            log.Error(e.Message);
            return (int)ExitCode.StartFailed;
        }
    }

    /// <summary>
    /// Sets going what must not slow the first picture down: the sprites' uploads in the frames to
    /// come, after which they let go of their pixels, and on the thread pool, so that the frame
    /// thread goes on drawing, the start-up's collection and the house server.
    /// </summary>
    private static void AfterFirstFrame(DesktopHost host, GameStart start, EmbeddedServer? server, IDebugLog log)
    {
        start.FirstFrame!.SetResult();
        var uploaded = host.UploadAhead(start.Painting!);
        host.LoadSoundsAhead(start.MakeSounds!);
        WindowIcon.PaintThenSet(start.Runtime!.Post, log);
        if (!start.PaintingsKept)
        {
            // A first start paints for a second or more, in working arrays far larger than the pixels:
            // they are collected as soon as the painting is done, and the server waits for nothing.
            StartupCollection.After(start.Painting!, "start-up", log);
            StartServer(server, log);
            return;
        }
        // Read from the cache, the sprites are all uploaded a few frames on. Until the collection after
        // that, their pixels, the driver's copies of them and the start-up's garbage lie side by side,
        // and a server starting meanwhile would pile its own memory on top.
        StartupCollection.After(uploaded, "start-up", log).ContinueWith(_ => StartServer(server, log), TaskScheduler.Default);
    }

    private static void StartServer(EmbeddedServer? server, IDebugLog log)
    {
        if (server is null)
            return;
        server.Start();
        // About 2 MiB that a game at rest would otherwise keep, for a pause of a few milliseconds.
        StartupCollection.After(server.Listening, "house server start", log);
    }

    /// <summary>Everything up to the first scene that needs no window, made on the thread pool while the window is made.</summary>
    private static GameStart Prepare(DesktopPlatform desktop, string[] args, Action<GameRuntime> created)
    {
        var log = desktop.Platform.Log;
        var command = CommandLine.Parse(args, HostOptions.From(desktop.Platform.Settings));
        // The font takes longest to make on a first start, so it starts first, beside the rest; there
        // it makes first the letters of the first scene, which are known once the scene is made.
        var shownFirst = new TaskCompletionSource<IEnumerable<string>>();
        var fontMaking = FontMaking.Start(command.Host.FontPath, log, desktop.CacheFolder, shownFirst.Task);
        // Setting the painters going and choosing the server's port (its first socket loads the
        // network stack) each take milliseconds the first scene need not wait for; they go beside it.
        var paintings = PaintingFiles.In(desktop.CacheFolder, log);
        var firstFrame = new TaskCompletionSource();
        var painting = Task.Run(() => ArtBook.PaintAhead(paintings, notBefore: paintings.KeptBefore ? null : firstFrame.Task));
        // Nothing the first frame shows makes a sound, so even a warm start reads its clips after it,
        // and only once there is a device to play them on.
        var shakeSpeed = desktop.Platform.Settings.Tables.ShakeSpeed;
        Func<Task<IReadOnlyList<AudioClip>>> makeSounds = () => SoundBook.MakeAhead(paintings, shakeSpeed);
        // Only its address now: Kestrel starts once the first frame is up, so the window and the font have the CPU.
        var preparingServer = Task.Run(() => EmbeddedServer.PrepareUnlessSet(desktop));
        var steps = command.LoadSteps();
        Platform.Current = desktop.Platform;
        var runtime = new GameRuntime(log, command.Host.ToRuntimeOptions());
        created(runtime);
        LocalServices.AttachTo(desktop.Platform, runtime, command.Host.RandomSeed);
        // The scene's components take the server's address from the settings.
        var server = preparingServer.GetAwaiter().GetResult();
        desktop.AttachHouseServices(runtime, server);
        GameBoot.Start(runtime);
        shownFirst.SetResult(TextsShown(runtime.CurrentScene));
        if (!paintings.KeptBefore)
            PaintShownFirst(runtime.CurrentScene);
        return new GameStart(command, steps, fontMaking, server, runtime, Timeline.Now, painting, paintings.KeptBefore, firstFrame, makeSounds);
    }

    /// <summary>
    /// Paints the pictures the first frame shows side by side (the large ones in bands of their own);
    /// on a first start the painters, which paint every sprite, wait for that frame.
    /// </summary>
    private static void PaintShownFirst(Scene? scene)
    {
        if (scene is null)
            return;
        var shown = new List<Graphic>();
        scene.Root.GetComponentsInSubtree(shown, includeHidden: false);
        foreach (var sprite in shown.Select(graphic => graphic.Sprite).OfType<Sprite>().Distinct())
            _ = Task.Run(sprite.MakeOnce);
    }

    /// <summary>The texts of the labels the first frame shows, as the scene is made.</summary>
    private static List<string> TextsShown(Scene? scene)
    {
        var labels = new List<TextLabel>();
        scene?.Root.GetComponentsInSubtree(labels, includeHidden: false);
        return [.. labels.Select(label => label.Text)];
    }

    private sealed record GameStart(
        CommandLine Command,
        IReadOnlyList<ScriptStep>? Steps = null,
        FontMaking? FontMaking = null,
        EmbeddedServer? Server = null,
        GameRuntime? Runtime = null,
        double MadeAt = 0,
        Task<IReadOnlyList<Sprite>>? Painting = null,
        bool PaintingsKept = false,
        TaskCompletionSource? FirstFrame = null,
        Func<Task<IReadOnlyList<AudioClip>>>? MakeSounds = null);
}
