using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>Starts the game: the platform services, the runtime, the stand-in outside services, the window, then after its first frame the house server unless one is set.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var entered = Timeline.Now;
        GameRuntime? runtime = null;
        using var gallery = GalleryRun.From(args);
        using var desktop = DesktopPlatform.Create(action => runtime!.Post(action), gallery);
        var log = desktop.Platform.Log;
        Timeline.Note(log, "main entered", entered);
        Timeline.Note(log, "settings and preferences read", Timeline.Now);
        try
        {
            var command = CommandLine.Parse(args, HostOptions.From(desktop.Platform.Settings));
            if (command.ShowHelp)
            {
                Console.WriteLine(CommandLine.Usage);
                return (int)ExitCode.Ok;
            }
            if (command.ShowVersion)
            {
                Console.WriteLine("BauCua " + GameVersion.Full);
                return (int)ExitCode.Ok;
            }
            // Not before: a run that only prints its help or version would paint every sprite for nothing.
            ArtBook.PaintAhead();
            var steps = command.LoadSteps();
            // The font takes longest to make of all the start-up, so it starts first, beside the rest.
            var fontRaster = FontRaster.Start(command.Host.FontPath, log);
            Platform.Current = desktop.Platform;
            // Only its address now: Kestrel starts once the first frame is up, so the window and the font have the CPU.
            using var server = EmbeddedServer.PrepareUnlessSet(desktop);
            runtime = new GameRuntime(log, command.Host.ToRuntimeOptions());
            LocalServices.AttachTo(desktop.Platform, runtime, command.Host.RandomSeed);
            desktop.AttachHouseServices(runtime);
            using var host = DesktopHost.Open(runtime, command.Host, log, desktop.Platform.Data, cause =>
            {
                // The window's library ends the process when this returns: the log and the saves go to disk first.
                log.Error(cause);
                desktop.Dispose();
                Environment.Exit((int)ExitCode.DisplayLost);
            }, fontRaster);
            GameBoot.Start(runtime);
            var result = host.Run(steps is null ? null : new ScriptRunner(steps, log, mark => Timeline.Mark(log, mark, host.PresentedFrames)), server is null ? null : server.Start);
            if (result == ExitCode.Ok && command.GalleryPath is { } pictures)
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
}
