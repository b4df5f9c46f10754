using System.Buffers.Binary;
using System.Text;
using BauCua.Game;
using StbImageWriteSharp;

namespace BauCua.Bundles;

/// <summary>
/// The game's icon in the file each system reads it from: a Windows .ico for the executable, a
/// macOS .icns for the bundle and a PNG for the Linux desktop entry. Every picture in them is
/// painted by <see cref="AppIconArt"/> at its own size and stored as PNG.
/// </summary>
internal static class IconFiles
{
    /// <summary>Where the files are kept in the repository, beside the project whose build embeds the .ico.</summary>
    public static readonly string Folder = Path.Combine("src", "BauCua.Desktop", "Icon");

    public const string Ico = "BauCua.ico";
    public const string Icns = "BauCua.icns";
    public const string Png = "baucua-xocdia.png";

    /// <summary>The size the Linux desktop entry's icon is painted at, which launchers scale down.</summary>
    public const int PngSize = 256;

    /// <summary>The sizes Windows picks from, for lists, the taskbar, the desktop and Explorer's large views.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The kinds of picture an .icns holds, each with its size in pixels; the "@2x" kinds are the Retina ones.</summary>
    public static readonly (string Kind, int Size)[] IcnsKinds =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512),
    ];

    /// <summary>Every icon file by name, as the painter makes them today.</summary>
    public static IReadOnlyDictionary<string, byte[]> Make()
    {
        var sizes = IcoSizes.Concat(IcnsKinds.Select(kind => kind.Size)).Append(PngSize).Distinct().ToArray();
        var pictures = new Dictionary<int, byte[]>();
        // Each size is painted once, the largest ones side by side.
        Parallel.ForEach(sizes, size =>
        {
            var png = EncodePng(AppIconArt.Paint(size), size);
            lock (pictures)
                pictures[size] = png;
        });
        return new Dictionary<string, byte[]>
        {
            [Ico] = IcoOf(IcoSizes.Select(size => (size, pictures[size]))),
            [Icns] = IcnsOf(IcnsKinds.Select(kind => (kind.Kind, pictures[kind.Size]))),
            [Png] = pictures[PngSize],
        };
    }

    /// <summary>The icon painted at one size, as a PNG.</summary>
    public static byte[] PngOf(int size) => EncodePng(AppIconArt.Paint(size), size);

    public static void WriteTo(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in Make())
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    private static byte[] EncodePng(byte[] rgba, int size)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>An icon directory whose pictures are PNGs, which Windows reads at every size since Vista.</summary>
    private static byte[] IcoOf(IEnumerable<(int Size, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)list.Count);
        var offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            // A size of 256 does not fit the byte and is written as 0.
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list)
            writer.Write(png);
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>Apple's icon family: a big-endian header, then each picture with its kind and length.</summary>
    private static byte[] IcnsOf(IEnumerable<(string Kind, byte[] Png)> pictures)
    {
        var list = pictures.ToList();
        var length = 8 + list.Sum(picture => 8 + picture.Png.Length);
        var bytes = new byte[length];
        var at = 0;
        void Header(string kind, int size)
        {
            Encoding.ASCII.GetBytes(kind, bytes.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), size);
            at += 8;
        }
        Header("icns", length);
        foreach (var (kind, png) in list)
        {
            Header(kind, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}
