/*
 * Guards the icon files committed to the repository against drifting from the code that makes
 * them. IconFiles.Make paints the set once, and the first two tests compare the kept icons and
 * Windows resources with fresh output byte for byte. The third walks the ico and icns containers
 * by hand and decodes each picture, so a wrong size or offset is found even when kept and fresh
 * files agree.
 */
using System.Buffers.Binary;
using System.Text;
using BauCua.Bundles;
using StbImageSharp;

namespace BauCua.Desktop.Tests;

/// <summary>The icon files kept in the repository, which the builds and bundles take as they are.</summary>
public sealed class IconFilesTests
{
    /// <summary>
    /// Static, so that the painting is done once for the class although xUnit makes an instance for
    /// each test; the tests only read it.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, byte[]> Made = IconFiles.Make();

    [Fact]
    public void The_kept_icon_files_are_what_the_painter_makes_today()
    {
        foreach (var (name, bytes) in Made)
        {
            var kept = Path.Combine(Repository.Root(), IconFiles.Folder, name);
            Assert.True(File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes),
                $"{kept} is not what the painter makes: run `dotnet run --project build/BauCua.Bundles -- icons` and commit the files");
        }
    }

    [Fact]
    public void The_kept_Windows_resources_are_what_the_kept_icon_the_settings_and_the_version_make_today()
    {
        var folder = Path.Combine(Repository.Root(), IconFiles.Folder);
        var settings = BundleNames.Read(Path.Combine(Repository.Root(), "src", "BauCua.Desktop", Bundle.SettingsFile));

        // The version goes into the resources, so raising it without making them again fails this
        // test.
        var made = WindowsResources.Make(File.ReadAllBytes(Path.Combine(folder, IconFiles.Ico)), settings, BauCua.Game.GameVersion.Short);

        Assert.True(File.ReadAllBytes(Path.Combine(folder, WindowsResources.Res)).AsSpan().SequenceEqual(made),
            $"{WindowsResources.Res} is not what the icon, the settings and the version {BauCua.Game.GameVersion.Short} make: run `dotnet run --project build/BauCua.Bundles -- icons` and commit it");
        Assert.Contains(("OriginalFilename", "BauCua.exe"), WindowsResources.Strings(settings, "1.0.0"));
        Assert.Contains(("CompanyName", "Example Games"), WindowsResources.Strings(settings, "1.0.0"));
    }

    [Fact]
    public void Each_system_finds_every_size_it_looks_for_as_a_picture_of_that_size()
    {
        var ico = Made[IconFiles.Ico];
        // An ico file starts with a 6-byte header that has the picture count at byte 4, followed
        // by one 16-byte entry for each picture.
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            // The size is a single byte, which cannot hold 256, so 0 stands for it. Length and
            // offset of the picture follow at bytes 8 and 12 of the entry.
            var (declared, length, offset) = (entry[0] == 0 ? 256 : entry[0], BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), BinaryPrimitives.ReadInt32LittleEndian(entry[12..]));
            Assert.Equal((declared, declared), SizeOf(ico.AsSpan(offset, length)));
            icoSizes.Add(declared);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        var icns = Made[IconFiles.Icns];
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var kinds = new List<string>();
        // The first 8 bytes are the file's mark and its total length. A chunk's length counts its
        // own 8-byte header, so the picture is length - 8 bytes long and the next chunk starts at
        // + length.
        for (var at = 8; at < icns.Length;)
        {
            var (kind, length) = (Encoding.ASCII.GetString(icns, at, 4), BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)));
            var size = IconFiles.IcnsKinds.Single(k => k.Kind == kind).Size;
            Assert.Equal((size, size), SizeOf(icns.AsSpan(at + 8, length - 8)));
            kinds.Add(kind);
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "ic11", "icp6", "ic12", "ic07", "ic08", "ic13", "ic09", "ic14"], kinds);

        Assert.Equal((256, 256), SizeOf(Made[IconFiles.Png]));
    }

    private static (int Width, int Height) SizeOf(ReadOnlySpan<byte> png)
    {
        // The size is taken from the decoded picture, so one that cannot be decoded fails as well.
        var picture = ImageResult.FromMemory(png.ToArray(), ColorComponents.RedGreenBlueAlpha);
        return (picture.Width, picture.Height);
    }
}
