namespace BauCua.Engine;

/// <summary>A picture as straight-alpha RGBA pixels, row by row from the top.</summary>
public sealed class Sprite
{
    private readonly Lazy<byte[]> pixels;

    public Sprite(string name, int width, int height, byte[] rgba)
        : this(name, width, height, new Lazy<byte[]>(rgba))
    {
        if (!Fits(rgba))
            throw new ArgumentException(SizeProblem(rgba), nameof(rgba));
    }

    /// <summary>
    /// A sprite whose pixels are made by <paramref name="paint"/> the first time they are read, on
    /// whichever thread reads them first; a scene can be laid out with its size long before that.
    /// </summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint)
        : this(name, width, height, new Lazy<byte[]>(paint, LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private Sprite(string name, int width, int height, Lazy<byte[]> pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' must have a positive size");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            var rgba = pixels.Value;
            return Fits(rgba) ? rgba : throw new InvalidOperationException(SizeProblem(rgba));
        }
    }

    public override string ToString() => $"{Name} (Sprite)";

    private bool Fits(byte[] rgba) => rgba.Length == Width * Height * 4;

    private string SizeProblem(byte[] rgba) => $"sprite '{Name}' needs {Width * Height * 4} bytes, got {rgba.Length}";
}
