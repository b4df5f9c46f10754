using System.Numerics;

namespace BauCua.Game;

/// <summary>
/// The large working arrays of one painter's canvases, layers and masks, lent out cleared and
/// taken back when done with. A painter that paints sprite after sprite, largest first, reuses the
/// arrays of its first one instead of leaving a trail of them for the collector: that trail made
/// most of the start-up's memory. One painter's own; never shared between threads.
/// </summary>
internal sealed class PaintScratch
{
    // A painter's scratch for as long as it runs; a sprite painted on any other thread borrows
    // from a scratch of its own, which nothing keeps once that sprite is done.
    [ThreadStatic]
    private static PaintScratch? painters;

    private readonly List<Vector4[]> pixels = [];
    private readonly List<float[]> masks = [];

    /// <summary>The scratch of the painter running on this thread, else a new one.</summary>
    public static PaintScratch OfThisThread() => painters ?? new PaintScratch();

    /// <summary>
    /// Runs <paramref name="paint"/> as a painter, with one scratch for all it paints. A method of
    /// its own, so that no frame left on the thread holds the scratch once it returns.
    /// </summary>
    public static void AsPainter(Action paint)
    {
        painters = new PaintScratch();
        try
        {
            paint();
        }
        finally
        {
            painters = null;
        }
    }

    /// <summary>Premultiplied pixels, all zero; the array may be longer than asked for.</summary>
    public Vector4[] Pixels(int length) => Take(pixels, length);

    /// <summary>A coverage mask, all zero; the array may be longer than asked for.</summary>
    public float[] Mask(int length) => Take(masks, length);

    public void GiveBack(Vector4[] array) => pixels.Add(array);

    public void GiveBack(float[] array) => masks.Add(array);

    /// <summary>The smallest free array that is long enough, else a new one of just that length.</summary>
    private static T[] Take<T>(List<T[]> free, int length)
    {
        var best = -1;
        for (var i = 0; i < free.Count; i++)
        {
            if (free[i].Length >= length && (best < 0 || free[i].Length < free[best].Length))
                best = i;
        }
        if (best < 0)
            return new T[length];
        var array = free[best];
        free.RemoveAt(best);
        Array.Clear(array, 0, length);
        return array;
    }
}
