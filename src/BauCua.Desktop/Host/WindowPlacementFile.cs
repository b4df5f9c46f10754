/*
 * Loads and saves the window's placement as JSON through the data folder. Load takes the file only
 * when it parses and its values pass Problem; otherwise the caller's fallback is used, so start-up
 * goes on either way. Save copies the placement into the same Document shape that Load reads back.
 */
using System.Text;
using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// Keeps the window's placement in window.json in the data folder. A file that cannot be used is
/// logged and the window opens as the settings say.
/// </summary>
internal sealed class WindowPlacementFile(IDataFolder data, IDebugLog log)
{
    public const string FileName = "window.json";

    /// <summary>Sizes beyond this are not a window anyone had.</summary>
    private const int MaxSide = 16384;

    public WindowPlacement Load(WindowPlacement fallback)
    {
        // A missing file, as on a first start, gives the fallback without a warning.
        if (data.ReadAllBytes(FileName) is not { } bytes)
            return fallback;
        var document = GameJson.Read<Document>(Encoding.UTF8.GetString(bytes), out var error);
        // The values are judged only when parsing reported no error, so the log names the first
        // cause.
        var problem = error ?? document?.Problem();
        if (problem is not null || document is null)
        {
            log.Warning($"window: {FileName} cannot be used ({problem}); opening at {fallback.Width}x{fallback.Height}");
            return fallback;
        }
        return new WindowPlacement(document.width, document.height, document.x, document.y, document.maximized, document.fullScreen);
    }

    public void Save(WindowPlacement placement)
    {
        var document = new Document
        {
            width = placement.Width,
            height = placement.Height,
            x = placement.X,
            y = placement.Y,
            maximized = placement.Maximized,
            fullScreen = placement.FullScreen,
        };
        data.WriteAllBytes(FileName, Encoding.UTF8.GetBytes(GameJson.Write(document)));
    }

    private sealed class Document
    {
        public int width;
        public int height;
        public int? x;
        public int? y;
        public bool maximized;
        public bool fullScreen;

        /// <summary>
        /// Gives the first broken rule, width before height, or null when the document is usable.
        /// Both bounds are inclusive: 640 passes, 639 is refused. A position needs both coordinates
        /// or neither, so x = 10 without y is refused too.
        /// </summary>
        public string? Problem() =>
            (width, height) switch
            {
                ( < WindowPlacement.MinWidth or > MaxSide, _) => $"width {width} is not from {WindowPlacement.MinWidth} to {MaxSide}",
                (_, < WindowPlacement.MinHeight or > MaxSide) => $"height {height} is not from {WindowPlacement.MinHeight} to {MaxSide}",
                _ when x is null != y is null => "it has only one of x and y",
                _ => null,
            };
    }
}
