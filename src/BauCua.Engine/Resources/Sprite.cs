namespace BauCua.Engine;

/// <summary>A picture as straight-alpha RGBA pixels, row by row from the top.</summary>
public sealed class Sprite
{
    /// <summary>Makes the pixels again; null for a sprite given its array, which it keeps.</summary>
    private readonly Func<byte[]>? make;
    private readonly Lock making = new();
    private byte[]? pixels;
    private bool made;

    public Sprite(string name, int width, int height, byte[] rgba)
        : this(name, width, height)
    {
        if (!Fits(rgba))
            throw new ArgumentException(SizeProblem(rgba), nameof(rgba));
        pixels = rgba;
        made = true;
    }

    /// <summary>
    /// A sprite whose pixels are made by <paramref name="make"/> the first time they are read, on
    /// whichever thread reads them first; a scene can be laid out with its size long before that.
    /// They are made again, the same, when read after <see cref="LetGoOfPixels"/>.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> make)
        : this(name, width, height)
    {
        this.make = make;
    }

    private Sprite(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' must have a positive size");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>One of the app's resources, kept for the process: nothing asks to let go of its GPU copy.</summary>
    public bool IsResource { get; internal set; }

    /// <summary>
    /// How many graphics hold this sprite now, shown or hidden; destroyed ones do not count. When
    /// the last one lets go of a sprite that is no resource, its runtime lists the sprite, so the
    /// host can let go of what it made for it (<see cref="GameRuntime.TakeUnshownSprites"/>).
    /// </summary>
    public int ShownBy { get; private set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels => Volatile.Read(ref pixels) ?? Make();

    /// <summary>
    /// Makes the pixels unless they were made before, even if let go since: painting ahead must not
    /// make again what its one reader already took and let go.
    /// </summary>
    public void MakeOnce()
    {
        lock (making)
        {
            if (!made)
                _ = Make();
        }
    }

    /// <summary>
    /// Drops this sprite's hold on its pixels once whoever draws it has its own copy, so that they
    /// can be collected; a later read makes them again. False for a sprite given its array, which
    /// cannot be made again and stays held.
    /// </summary>
    public bool LetGoOfPixels()
    {
        if (make is null)
            return false;
        Volatile.Write(ref pixels, null);
        return true;
    }

    public override string ToString() => $"{Name} (Sprite)";

    internal void AddHolder() => ShownBy++;

    /// <summary>True when that was the last holder.</summary>
    internal bool RemoveHolder() => --ShownBy == 0;

    private byte[] Make()
    {
        lock (making)
        {
            if (pixels is { } held)
                return held;
            var rgba = make!();
            if (!Fits(rgba))
                throw new InvalidOperationException(SizeProblem(rgba));
            made = true;
            Volatile.Write(ref pixels, rgba);
            return rgba;
        }
    }

    private bool Fits(byte[] rgba) => rgba.Length == Width * Height * 4;

    private string SizeProblem(byte[] rgba) => $"sprite '{Name}' needs {Width * Height * 4} bytes, got {rgba.Length}";
}
