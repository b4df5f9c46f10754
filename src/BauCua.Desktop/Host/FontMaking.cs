using BauCua.Engine;
using BauCua.Game;

namespace BauCua.Desktop;

/// <summary>
/// The font as a start-up makes it, on the thread pool while the window opens. Kept in the cache
/// by an earlier start, it is read whole. Made anew, every letter is measured and the atlas laid
/// out first (<see cref="GlyphAtlas"/>); then only the distance fields of the letters the first
/// scene shows are made, the slow part, and the first frame is drawn with those; the rest are made
/// after that frame, into the places laid out for them, and the whole font is kept for the next start.
/// </summary>
internal sealed class FontMaking
{
    /// <summary>Far larger than any font file with Vietnamese letters; a link to an endless device stops here.</summary>
    private const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Threads that draw letters beside the one making the font; more cores than this gain little on a few dozen letters.</summary>
    private const int MaxHelpers = 7;

    private readonly Lock drawing = new();
    private Unfinished? unfinished;
    private Task<FontRaster?>? whole;

    private FontMaking()
    {
    }

    /// <summary>
    /// The font the first frame is drawn with: every letter measured, and every letter's picture in
    /// its atlas unless <see cref="Drawn"/> says otherwise; null when no font file is found (logged).
    /// </summary>
    public Task<FontRaster?> Shown { get; private set; } = null!;

    /// <summary>Once <see cref="Shown"/> is done: the letters whose pictures are in, or null when all are.</summary>
    public LetterSet? Drawn { get; private set; }

    /// <summary>Starts finding and rasterising the font on the thread pool.</summary>
    /// <param name="cacheFolder">Where the raster of an earlier start is kept, and this one is left for the next; null to make it every time.</param>
    /// <param name="shownFirst">The texts of the first scene, whose letters are made first; null to make every letter before the first frame.</param>
    public static FontMaking Start(string? preferredPath, IDebugLog log, string? cacheFolder = null, Task<IEnumerable<string>>? shownFirst = null)
    {
        var making = new FontMaking();
        // A thread of its own: on a first start the pool is busy painting, and what the first frame needs most would queue behind that.
        making.Shown = Task.Factory.StartNew(() => making.MakeShown(preferredPath, log, cacheFolder, shownFirst), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return making;
    }

    /// <summary>
    /// Once <see cref="Shown"/> is done: the font with every letter's picture, made now on the
    /// thread pool if some are not in yet (once, however often it is asked for). It shares its
    /// measures with <see cref="Shown"/> unless its fields turned out otherwise.
    /// </summary>
    public Task<FontRaster?> Whole()
    {
        if (!Shown.IsCompleted)
            throw new InvalidOperationException("the font is asked for whole before it is shown");
        lock (drawing)
        {
            if (whole is not null)
                return whole;
            if (unfinished is not { } rest)
                return whole = Shown;
            var others = Drawn!.OthersIndices.ToArray();
            return whole = Task.Run<FontRaster?>(() => Finish(rest, others));
        }
    }

    /// <summary>
    /// Before <see cref="Whole"/> is asked for: the font with the letters of these texts drawn too,
    /// made now on this thread and the free cores; null once the rest is on its way, or should the
    /// letters not fit their places, when <see cref="Whole"/> brings them.
    /// </summary>
    public FontRaster? With(IEnumerable<string> texts)
    {
        lock (drawing)
        {
            if (whole is not null || unfinished is not { } rest)
                return null;
            var wanted = LetterSet.Of(texts);
            if (!Draw(rest.Atlas, rest.File, wanted.IndicesNotIn(Drawn!)))
                return null;
            Drawn = Drawn!.Union(wanted);
            return rest.Atlas.Raster(rest.Path);
        }
    }

    private FontRaster? MakeShown(string? preferredPath, IDebugLog log, string? cacheFolder, Task<IEnumerable<string>>? shownFirst)
    {
        var path = FontFinder.Find(preferredPath, Lettering.Codepoints, log);
        if (path is null)
        {
            log.Warning("No TTF font with Vietnamese letters found; text is drawn with Raylib's built-in font and loses its accents");
            return null;
        }
        byte[] file;
        try
        {
            file = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FontRaster.WithoutGlyphs(path);
        }
        // With nothing to look up, the file's name, a hash that first loads the system's cryptography, waits until the font is made.
        var cached = new Lazy<string?>(() => cacheFolder is null ? null : FontCache.FileFor(cacheFolder, file, Lettering.Codepoints));
        if (cacheFolder is not null && FontCache.HoldsAny(cacheFolder) && FontCache.Read(cached.Value!, path, Lettering.Codepoints, log) is { } kept)
            return kept;
        if (GlyphAtlas.Lay(file, Lettering.Codepoints) is not { } atlas)
            return FontRaster.WithoutGlyphs(path);
        var making = new Unfinished(atlas, path, file, cached, log);
        var first = shownFirst is null ? null : LetterSet.Of(shownFirst.GetAwaiter().GetResult());
        if (first is null || first.IsEveryLetter)
            return Finish(making, Enumerable.Range(0, FontRaster.Count));
        if (!Draw(atlas, file, first.Indices))
            return AllAtOnce(making);
        Drawn = first;
        unfinished = making;
        return atlas.Raster(path);
    }

    /// <summary>The whole font once these letters are drawn too, left in the cache for the next start.</summary>
    private FontRaster Finish(Unfinished making, IEnumerable<int> letters)
    {
        if (!Draw(making.Atlas, making.File, letters))
            return AllAtOnce(making);
        return Kept(making.Atlas.Raster(making.Path), making);
    }

    /// <summary>
    /// Draws the letters' fields side by side on threads of their own, each taking the next letter
    /// when done with one, so that they share the letters evenly. Not on the thread pool: a first
    /// start fills it with the first scene's pictures, and the letters would wait behind them.
    /// </summary>
    private static bool Draw(GlyphAtlas atlas, byte[] file, IEnumerable<int> letters)
    {
        var todo = letters.ToArray();
        var next = -1;
        var fits = true;
        void DrawNext()
        {
            int at;
            while (Volatile.Read(ref fits) && (at = Interlocked.Increment(ref next)) < todo.Length)
            {
                if (!atlas.Draw(file, todo[at]))
                    Volatile.Write(ref fits, false);
            }
        }
        var helpers = new Thread[Math.Clamp(Math.Min(todo.Length, Environment.ProcessorCount / 2) - 1, 0, MaxHelpers)];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(DrawNext) { IsBackground = true, Name = "font letters" };
            helpers[i].Start();
        }
        DrawNext();
        foreach (var helper in helpers)
            helper.Join();
        return fits;
    }

    /// <summary>
    /// Should a field not have the measures laid out for it, the laid-out atlas is given up and the
    /// font made the plain way; its new measures replace those of a font already shown.
    /// </summary>
    private FontRaster AllAtOnce(Unfinished making)
    {
        making.Log.Warning("font: a letter's distance field differs from its measures; the font is made again, all at once");
        // The measures of a font already shown are freed when it takes the new ones.
        if (Drawn is null)
            making.Atlas.Discard();
        return Kept(FontRaster.AllAtOnce(making.Path, making.File), making);
    }

    private static FontRaster Kept(FontRaster made, Unfinished making)
    {
        if (made.Atlas is not null && making.Cached.Value is { } file)
            _ = FontCache.Write(file, made, making.Log);
        return made;
    }

    /// <summary>What the letters still to come are made from and into.</summary>
    private sealed record Unfinished(GlyphAtlas Atlas, string Path, byte[] File, Lazy<string?> Cached, IDebugLog Log);
}
