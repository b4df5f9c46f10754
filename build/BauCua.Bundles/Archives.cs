/*
 * Packs a bundle's files into one archive on disk, replacing an archive already at that path.
 * Write makes the folder and the file, then hands the stream to the tarball or the zip writer, as
 * the bundle's archive name decides. Both take each file's permissions from ModeOf, so the two
 * formats agree on what may be run.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace BauCua.Bundles;

/// <summary>Writes a bundle as its archive, with the executable's bit set where the system reads one.</summary>
internal static class Archives
{
    private const UnixFileMode Program = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private const UnixFileMode Data = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>A regular file's type bits, in a zip entry's attributes as Unix unpackers read them.</summary>
    private const int RegularFile = 0x8000;

    public static void Write(Bundle bundle, string path)
    {
        // The path is made full first, because a bare file name has no folder part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        if (bundle.IsTarball)
            WriteTarball(bundle, file);
        else
            WriteZip(bundle, file);
    }

    public static UnixFileMode ModeOf(BundleFile file) => file.Executable ? Program : Data;

    private static void WriteZip(Bundle bundle, Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var file in bundle.Files)
        {
            var entry = zip.CreateEntry(file.Path, CompressionLevel.Optimal);
            // Unix modes sit in the upper 16 bits: a program is 0x8000 | 0x1ED (octal 755), stored
            // as 0x81ED0000.
            entry.ExternalAttributes = (RegularFile | (int)ModeOf(file)) << 16;
            using var source = file.Open();
            using var target = entry.Open();
            source.CopyTo(target);
        }
    }

    private static void WriteTarball(Bundle bundle, Stream output)
    {
        using var gzip = new GZipStream(output, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        // Windows gives backslashes here, while tar paths need slashes; a file at the archive's
        // root gives an empty folder, which is dropped.
        foreach (var folder in bundle.Files.Select(file => Path.GetDirectoryName(file.Path)!.Replace('\\', '/')).Where(f => f.Length > 0).Distinct())
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder + "/") { Mode = Program });
        foreach (var file in bundle.Files)
        {
            using var source = file.Open();
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, file.Path) { Mode = ModeOf(file), DataStream = source });
        }
    }
}
