namespace BauCua.Desktop;

/// <summary>
/// Where the window was and how it was shown when the game last closed. The size and position
/// are those of the plain window, so leaving full screen or a maximised state restores them.
/// </summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Maximized, bool FullScreen)
{
    /// <summary>Smaller than this the table's labels can no longer be read.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 360;

    /// <summary>A window of the given size at the place the system picks, shown plainly.</summary>
    public static WindowPlacement Plain(int width, int height) => new(width, height, null, null, false, false);
}
