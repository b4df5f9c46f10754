/*
 * Checks the license notices that go out with the game. The first test runs the real path: Shipped
 * reads the packages from the build's dependency file, Make writes the text, and the text is cut
 * at its rules and compared package by package. The second feeds Make small packages written to a
 * temporary folder, to reach cases the real ones may not show: a pack with its own license files,
 * a choice of licenses, and no license at all.
 */
using BauCua.Bundles;

namespace BauCua.Desktop.Tests;

/// <summary>THIRD-PARTY-NOTICES.txt, made from the dependency file of the game's own build.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_package_the_game_ships_is_named_with_its_version_copyright_and_license_text()
    {
        // The game's build beside the tests ships what a bundle does, bar the runtime packs of a self-contained publish.
        var deps = Path.Combine(AppContext.BaseDirectory, "BauCua.deps.json");
        // The assets file is written when the desktop project is restored, so this test needs that
        // to have happened in the working copy.
        var root = Notices.PackagesRoot(Path.Combine(Repository.Root(), "src", "BauCua.Desktop", "obj", "project.assets.json"));
        var shipped = Notices.Shipped(deps, root);

        var notices = Notices.Make(shipped, Notices.LicensesFolder, Notices.DataNotices(Repository.Root()));

        Assert.Contains(shipped, package => package.Id == "Raylib-cs");
        Assert.Contains(shipped, package => package.Id == "Microsoft.Data.Sqlite.Core");
        // Data by others inside the game's own code comes after the packages, under its own rule.
        var data = notices.Split(new string('#', 80) + "\n");
        Assert.Contains(data[1..], notice => notice.StartsWith("confusables.json is the file data.json of the npm package unhomoglyph", StringComparison.Ordinal));
        // What stands before the first rule belongs to no package and is dropped.
        var sections = data[0].Split(new string('=', 80) + "\n")[1..];
        // Each section opens with id and version. Comparing the full sorted lists finds a package
        // left out as well as one named without being shipped.
        Assert.Equal(
            shipped.Select(package => $"{package.Id} {package.Version}").Order(StringComparer.OrdinalIgnoreCase),
            sections.Select(section => section.Split('\n')[0]));
        Assert.All(sections, section =>
        {
            Assert.Contains("\nCopyright: ", section);
            // The license text starts after 80 dashes and a line break, hence 81.
            var license = section[(section.IndexOf(new string('-', 80), StringComparison.Ordinal) + 81)..];
            // Three filled lines at the least, so that a license's bare name does not pass for its
            // text.
            Assert.True(license.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length >= 3, section);
        });
        Assert.Contains("The native library in this package is raylib", sections.Single(s => s.StartsWith("Raylib-cs ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_runtime_pack_brings_its_own_license_and_notices_and_a_package_with_no_known_license_is_refused_by_name()
    {
        var packages = folder.File("packages");
        Package(packages, "Some.Runtime.Pack", "1.2.3", "<license type=\"expression\">MIT</license><copyright>© Pack makers</copyright>",
            ("LICENSE.TXT", "The pack's own license"), ("THIRD-PARTY-NOTICES.TXT", "What the pack holds of others'"));
        Package(packages, "Plain", "2.0.0", "<license type=\"expression\">(Zlib OR Apache-2.0)</license>");

        var notices = Notices.Make([Shipped(packages, "Some.Runtime.Pack", "1.2.3"), Shipped(packages, "Plain", "2.0.0")], Notices.LicensesFolder, []);

        Assert.Contains("The pack's own license\n\nWhat the pack holds of others'", notices);
        // These words open the MIT text. The pack's metadata says MIT, so their absence shows that
        // its own LICENSE.TXT was used in place of the stock text.
        Assert.DoesNotContain("Permission is hereby granted", notices);
        Assert.Contains("Plain 2.0.0\nCopyright: its authors\nLicense: (Zlib OR Apache-2.0)", notices);
        // An OR expression brings the text of both licenses: this sentence is from Zlib, the next
        // one checked from Apache.
        Assert.Contains("Altered source versions must be plainly marked", notices);
        Assert.Contains("Apache License", notices);

        // An address alone does not count as a stated license.
        Package(packages, "Mystery", "0.1.0", "<licenseUrl>https://example.com/terms</licenseUrl>");
        var refusal = Assert.Throws<InvalidDataException>(() => Notices.Make([Shipped(packages, "Mystery", "0.1.0")], Notices.LicensesFolder, []));
        Assert.Contains("Mystery 0.1.0 states no license", refusal.Message);
    }

    /// <summary>
    /// Must build the same path as Package below, lowercase id and then version, as NuGet lays out
    /// its packages folder.
    /// </summary>
    private static ShippedPackage Shipped(string packages, string id, string version) => new(id, version, Path.Combine(packages, id.ToLowerInvariant(), version));

    private static void Package(string packages, string id, string version, string metadata, params (string Name, string Text)[] files)
    {
        var at = Directory.CreateDirectory(Path.Combine(packages, id.ToLowerInvariant(), version)).FullName;
        // The metadata goes into the XML as it is, so callers must pass well-formed elements.
        File.WriteAllText(Path.Combine(at, id.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata><id>{id}</id><version>{version}</version>{metadata}</metadata></package>");
        foreach (var (name, text) in files)
            File.WriteAllText(Path.Combine(at, name), text);
    }
}
