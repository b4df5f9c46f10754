using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The window made unseen at the very start, at the settings' default size, before the settings
/// and the log exist; or why it could not be made, kept until it can be logged.
/// </summary>
internal sealed class HiddenWindow : IDisposable
{
    private GameWindow? window;
    private readonly HostStartException? failure;

    private HiddenWindow(GameWindow? window, HostStartException? failure, double madeAt)
    {
        this.window = window;
        this.failure = failure;
        MadeAt = madeAt;
    }

    /// <summary>When the window was made, in <see cref="Timeline.Now"/>'s milliseconds.</summary>
    public double MadeAt { get; }

    /// <summary>Makes the window unless the command line only asks for text.</summary>
    public static HiddenWindow Open(IReadOnlyList<string> args)
    {
        if (!CommandLine.WantsWindow(args))
            return new HiddenWindow(null, null, 0);
        var options = HostOptions.From(new GameSettings());
        try
        {
            return new HiddenWindow(GameWindow.OpenHidden(options.Width, options.Height, options.WindowClass), null, Timeline.Now);
        }
        catch (HostStartException e)
        {
            return new HiddenWindow(null, e, Timeline.Now);
        }
    }

    /// <summary>Hands the window over, null when none was wanted; throws what kept it from being made.</summary>
    public GameWindow? Take()
    {
        if (failure is not null)
            throw failure;
        var taken = window;
        window = null;
        return taken;
    }

    /// <summary>Closes a window that was never handed over, as when the start-up failed on its script.</summary>
    public void Dispose() => window?.Dispose();
}
