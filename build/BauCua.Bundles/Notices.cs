using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace BauCua.Bundles;

/// <summary>A package whose code ships with the game, and the folder NuGet unpacked it into.</summary>
internal sealed record ShippedPackage(string Id, string Version, string Folder);

/// <summary>
/// THIRD-PARTY-NOTICES.txt: every package the game's build ships, the .NET runtime packs among
/// them, with its copyright and the full text of its license, as those licenses ask of whoever
/// redistributes the code. Made from the build's own dependency file, so a package added to the
/// game is in the next bundle's notices, or the bundle is refused until its license is known.
/// </summary>
internal static class Notices
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>The license texts an SPDX expression's identifiers stand for, one file each, copied beside the tool.</summary>
    public static string LicensesFolder => Path.Combine(AppContext.BaseDirectory, "Licenses");

    private static readonly string Rule = new('=', 80);
    private static readonly string ThinRule = new('-', 80);
    private static readonly string DataRule = new('#', 80);

    /// <summary>Packages whose metadata states no license, with the terms they are known to be offered under.</summary>
    private static readonly Dictionary<string, (string Expression, string Note)> Unstated = new(StringComparer.OrdinalIgnoreCase)
    {
        ["StbImageWriteSharp"] = ("Unlicense OR MIT", "The package states no license; it is a port of stb_image_write, which is offered under either of these."),
    };

    /// <summary>Native code by other authors inside a package, which its own metadata does not name.</summary>
    private static readonly Dictionary<string, string> Inside = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Raylib-cs"] = """
            The native library in this package is raylib, Copyright (c) 2013-2024 Ramon Santamaria
            (@raysan5), under the zlib license below. raylib includes GLFW (Copyright (c) 2002-2006
            Marcus Geelnard, Copyright (c) 2006-2019 Camilla Löwy; zlib license), miniaudio (David
            Reid; public domain, or MIT No Attribution) and the stb libraries (Sean Barrett; public
            domain, or MIT).
            """,
        ["SQLitePCLRaw.lib.e_sqlite3"] = "The native library in this package is SQLite, which its authors have dedicated to the public domain.",
    };

    /// <summary>Where NuGet keeps the packages the project was restored from, as its assets file names it.</summary>
    public static string PackagesRoot(string assetsFile)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(assetsFile));
        return document.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
    }

    /// <summary>The packages a build's dependency file lists: the game's libraries and, self-contained, the runtime packs.</summary>
    public static IReadOnlyList<ShippedPackage> Shipped(string depsFile, string packagesRoot)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(depsFile));
        var packages = new List<ShippedPackage>();
        foreach (var library in document.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() is not ("package" or "runtimepack"))
                continue;
            var slash = library.Name.IndexOf('/');
            var id = library.Name[..slash];
            if (id.StartsWith("runtimepack.", StringComparison.Ordinal))
                id = id["runtimepack.".Length..];
            var version = library.Name[(slash + 1)..];
            packages.Add(new(id, version, Path.Combine(packagesRoot, id.ToLowerInvariant(), version.ToLowerInvariant())));
        }
        return packages;
    }

    /// <summary>
    /// The notices of data by others that the game's own code carries inside it (Unicode's
    /// confusables, say): every <c>*.NOTICE.txt</c> kept beside such data in the sources.
    /// </summary>
    public static IReadOnlyList<string> DataNotices(string root) =>
        [.. Directory.EnumerateFiles(Path.Combine(root, "src"), "*.NOTICE.txt", SearchOption.AllDirectories)
            .Where(file => !file.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)];

    /// <exception cref="InvalidDataException">A package's license is not known, or its text is not among <paramref name="licenses"/>.</exception>
    public static string Make(IEnumerable<ShippedPackage> packages, string licenses, IEnumerable<string> dataNotices)
    {
        var text = new StringBuilder();
        text.Append("""
            Bầu Cua Xóc Đĩa ships with the following third-party software. Each is listed with its
            version, its copyright and the full text of the license it is distributed under.

            """);
        foreach (var package in packages.OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase))
            AppendPackage(text, package, licenses);
        foreach (var notice in dataNotices)
            text.Append('\n').Append(DataRule).Append('\n').Append(File.ReadAllText(notice).Trim()).Append('\n');
        return text.Replace("\r\n", "\n").ToString();
    }

    private static void AppendPackage(StringBuilder text, ShippedPackage package, string licenses)
    {
        var nuspec = Path.Combine(package.Folder, package.Id.ToLowerInvariant() + ".nuspec");
        if (!File.Exists(nuspec))
            throw new InvalidDataException($"{package.Id} {package.Version}: no {nuspec} to read its license from");
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } value ? value : null;
        var license = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");

        text.Append('\n').Append(Rule).Append('\n').Append($"{package.Id} {package.Version}\n");
        if (Field("projectUrl") is { } project)
            text.Append($"Project: {project}\n");
        text.Append($"Copyright: {Field("copyright") ?? Field("authors") ?? "its authors"}\n");

        var files = LicenseFiles(package.Folder, license);
        string? expression = license?.Attribute("type")?.Value == "expression" ? license.Value.Trim() : null;
        string? note = null;
        if (expression is null && files.Count == 0 && Unstated.TryGetValue(package.Id, out var stated))
            (expression, note) = stated;
        if (expression is null && files.Count == 0)
            throw new InvalidDataException($"{package.Id} {package.Version} states no license: say which it is offered under in {nameof(Notices)}.{nameof(Unstated)}");
        if (expression is not null)
            text.Append($"License: {expression}\n");
        if (note is not null)
            text.Append(note).Append('\n');
        if (Inside.TryGetValue(package.Id, out var inside))
            text.Append(inside).Append('\n');
        text.Append(ThinRule).Append('\n');
        foreach (var file in files)
            text.Append(File.ReadAllText(file).Trim()).Append("\n\n");
        if (files.Count == 0)
        {
            foreach (var id in Identifiers(expression!))
            {
                var path = Path.Combine(licenses, id + ".txt");
                if (!File.Exists(path))
                    throw new InvalidDataException($"{package.Id} {package.Version} is under {id}, whose text is not in {licenses}");
                text.Append(File.ReadAllText(path).Trim()).Append("\n\n");
            }
        }
    }

    /// <summary>
    /// The license file the package names, else those it carries at its top, then its own
    /// third-party notices, as the runtime packs carry them for the code inside the runtime.
    /// </summary>
    private static List<string> LicenseFiles(string folder, XElement? license)
    {
        var top = Directory.GetFiles(folder).Order(StringComparer.OrdinalIgnoreCase).ToList();
        bool Named(string file, params string[] starts) => starts.Any(start => Path.GetFileName(file).StartsWith(start, StringComparison.OrdinalIgnoreCase));
        List<string> files = license?.Attribute("type")?.Value == "file"
            ? [Path.Combine(folder, license.Value.Trim())]
            : [.. top.Where(file => Named(file, "LICENSE"))];
        files.AddRange(top.Where(file => Named(file, "THIRD-PARTY-NOTICES", "THIRDPARTYNOTICES")));
        return files;
    }

    /// <summary>The license identifiers of an SPDX expression such as "(MIT OR Apache-2.0)".</summary>
    private static IEnumerable<string> Identifiers(string expression) =>
        expression.Split([' ', '(', ')'], StringSplitOptions.RemoveEmptyEntries)
            .Where(word => word is not ("OR" or "AND" or "WITH"))
            .Distinct(StringComparer.Ordinal);
}
