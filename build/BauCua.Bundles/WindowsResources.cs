using System.Buffers.Binary;
using System.Security;
using System.Text;

namespace BauCua.Bundles;

/// <summary>
/// The Windows executable's resources, in the compiled form the C# compiler embeds (a .res file):
/// the icon, the version information Explorer and Apps &amp; features show, naming the game and its
/// maker as the settings do, and the application manifest, which declares per-monitor DPI
/// awareness, so that Windows does not stretch the window's pixels at 150 % scaling. The
/// executable takes them from the game's assembly, as it would the compiler's own defaults.
/// </summary>
internal static class WindowsResources
{
    public const string Res = "BauCua.res";

    /// <summary>The executable's name in the version information, which the compiler's defaults gave as the assembly's.</summary>
    public const string Executable = "BauCua.exe";

    private const ushort Icon = 3;
    private const ushort GroupIcon = 14;
    private const ushort Version = 16;
    private const ushort Manifest = 24;

    /// <summary>The resources as the kept icon and the game's settings make them, written beside the icon.</summary>
    public static void WriteTo(string folder, string settings, string version) =>
        File.WriteAllBytes(Path.Combine(folder, Res), Make(File.ReadAllBytes(Path.Combine(folder, IconFiles.Ico)), BundleNames.Read(settings), version));

    /// <summary>The .res for the icon file's bytes, the names and the game's version (such as 1.2.3).</summary>
    public static byte[] Make(byte[] ico, BundleNames names, string version)
    {
        using var stream = new MemoryStream();
        // A .res file begins with an empty entry, which tells it from a 16-bit one.
        Entry(stream, 0, 0, []);
        var images = IcoImages(ico);
        for (var i = 0; i < images.Count; i++)
            Entry(stream, Icon, (ushort)(i + 1), images[i].Data);
        Entry(stream, GroupIcon, 32512, GroupOf(images));
        Entry(stream, Version, 1, VersionInfo(names, version));
        Entry(stream, Manifest, 1, Encoding.UTF8.GetBytes(ManifestText(names, version)));
        return stream.ToArray();
    }

    internal static string ManifestText(BundleNames names, string version) => $"""
        <?xml version="1.0" encoding="UTF-8" standalone="yes"?>
        <assembly xmlns="urn:schemas-microsoft-com:asm.v1" manifestVersion="1.0">
          <assemblyIdentity version="{FourParts(version)}" name="{Identity(names)}" type="win32"/>
          <description>{SecurityElement.Escape(names.Title)}</description>
          <trustInfo xmlns="urn:schemas-microsoft-com:asm.v2">
            <security>
              <requestedPrivileges xmlns="urn:schemas-microsoft-com:asm.v3">
                <requestedExecutionLevel level="asInvoker" uiAccess="false"/>
              </requestedPrivileges>
            </security>
          </trustInfo>
          <compatibility xmlns="urn:schemas-microsoft-com:compatibility.v1">
            <application>
              <supportedOS Id="{"{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}"}"/>
            </application>
          </compatibility>
          <application xmlns="urn:schemas-microsoft-com:asm.v3">
            <windowsSettings>
              <dpiAware xmlns="http://schemas.microsoft.com/SMI/2005/WindowsSettings">true/pm</dpiAware>
              <dpiAwareness xmlns="http://schemas.microsoft.com/SMI/2016/WindowsSettings">PerMonitorV2, PerMonitor</dpiAwareness>
            </windowsSettings>
          </application>
        </assembly>

        """;

    /// <summary>The strings of the version information, by their standard keys.</summary>
    internal static IReadOnlyList<(string Key, string Value)> Strings(BundleNames names, string version) =>
    [
        ("CompanyName", names.Maker),
        ("FileDescription", names.Title),
        ("FileVersion", FourParts(version)),
        ("InternalName", Path.GetFileNameWithoutExtension(Executable)),
        ("LegalCopyright", $"© {names.Maker}"),
        ("OriginalFilename", Executable),
        ("ProductName", names.Title),
        ("ProductVersion", version),
    ];

    /// <summary>The manifest's identity: the maker's name and the game's short name, in the letters an identity takes.</summary>
    private static string Identity(BundleNames names) =>
        new string([.. names.Maker.Where(char.IsAsciiLetterOrDigit)]) + "." + names.ShortName;

    private static string FourParts(string version)
    {
        var parts = version.Split('.').Select(int.Parse).ToList();
        while (parts.Count < 4)
            parts.Add(0);
        return string.Join('.', parts.Take(4));
    }

    /// <summary>One resource: its size, its header (numeric type and name, neutral language), its data, padded to four bytes.</summary>
    private static void Entry(Stream stream, ushort type, ushort name, byte[] data)
    {
        Span<byte> header = stackalloc byte[32];
        header.Clear();
        BinaryPrimitives.WriteInt32LittleEndian(header, data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], header.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(header[8..], 0xFFFF);
        BinaryPrimitives.WriteUInt16LittleEndian(header[10..], type);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 0xFFFF);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], name);
        // Moveable and pure, as resource compilers mark them; the data version, language and characteristics stay 0.
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], type == 0 ? (ushort)0 : (ushort)0x1030);
        stream.Write(header);
        stream.Write(data);
        stream.Write(new byte[Padding(data.Length)]);
    }

    private static int Padding(long length) => (int)((4 - length % 4) % 4);

    private sealed record IcoImage(byte[] Entry, byte[] Data);

    /// <summary>The pictures of an .ico, each with the first twelve bytes of its directory entry (sizes, colours, planes, bits, length).</summary>
    private static List<IcoImage> IcoImages(byte[] ico)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var images = new List<IcoImage>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            images.Add(new(entry[..12].ToArray(), ico.AsSpan(offset, length).ToArray()));
        }
        return images;
    }

    /// <summary>The icon group: the .ico's directory, each entry naming its picture by resource id in place of its offset.</summary>
    private static byte[] GroupOf(List<IcoImage> images)
    {
        var group = new byte[6 + 14 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(4), (ushort)images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            images[i].Entry.CopyTo(group, 6 + 14 * i);
            BinaryPrimitives.WriteUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12), (ushort)(i + 1));
        }
        return group;
    }

    /// <summary>VS_VERSIONINFO: the fixed numbers, then the strings in a neutral-language Unicode table, then the translation.</summary>
    private static byte[] VersionInfo(BundleNames names, string version)
    {
        var numbers = FourParts(version).Split('.').Select(uint.Parse).ToArray();
        var fixedInfo = new byte[52];
        uint[] words =
        [
            0xFEEF04BD, 0x00010000,
            (numbers[0] << 16) | numbers[1], (numbers[2] << 16) | numbers[3],
            (numbers[0] << 16) | numbers[1], (numbers[2] << 16) | numbers[3],
            // Flags mask, flags; a Windows program (VOS__WINDOWS32, VFT_APP); no subtype and no date.
            0x3F, 0, 0x4, 0x1, 0, 0, 0,
        ];
        for (var i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(fixedInfo.AsSpan(4 * i), words[i]);

        var strings = Strings(names, version).Select(s => Block(s.Key, Utf16(s.Value), (ushort)(s.Value.Length + 1), text: true, [])).ToList();
        var table = Block("000004b0", [], 0, text: true, strings);
        var stringInfo = Block("StringFileInfo", [], 0, text: true, [table]);
        var translation = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(translation.AsSpan(2), 0x04B0);
        var varInfo = Block("VarFileInfo", [], 0, text: true, [Block("Translation", translation, 4, text: false, [])]);
        return Block("VS_VERSION_INFO", fixedInfo, (ushort)fixedInfo.Length, text: false, [stringInfo, varInfo]);
    }

    private static byte[] Utf16(string text) => Encoding.Unicode.GetBytes(text + "\0");

    /// <summary>One block of the version information: length, value length, type, key, then its value and its children, each on a four-byte boundary.</summary>
    private static byte[] Block(string key, byte[] value, ushort valueLength, bool text, List<byte[]> children)
    {
        using var stream = new MemoryStream();
        stream.Write(new byte[6]);
        stream.Write(Utf16(key));
        stream.Write(new byte[Padding(stream.Length)]);
        stream.Write(value);
        foreach (var child in children)
        {
            stream.Write(new byte[Padding(stream.Length)]);
            stream.Write(child);
        }
        var block = stream.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(block, (ushort)block.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(block.AsSpan(2), valueLength);
        BinaryPrimitives.WriteUInt16LittleEndian(block.AsSpan(4), text ? (ushort)1 : (ushort)0);
        return block;
    }
}
