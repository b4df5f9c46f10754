using System.Text;

namespace BauCua.Bundles;

/// <summary>
/// The Windows installer, made with NSIS's makensis (on any system that has it) from the Windows
/// bundle's own files and build/installer/BauCua.nsi, which this gives the names, the version, the
/// size and the files to install and to remove through a generated include.
/// </summary>
internal static class WindowsInstaller
{
    public static string FileName(string version) => $"BauCua-{version}-windows-x64-setup.exe";

    /// <summary>The script, kept in the repository beside the tool.</summary>
    public static string Script(string root) => Path.Combine(root, "build", "installer", "BauCua.nsi");

    /// <summary>The include the script reads: what it installs, from where, and by what names.</summary>
    /// <param name="staged">The folder the bundle's files were laid out in, by their names in the bundle.</param>
    internal static string Generated(Bundle windows, string staged, string icon, string version, string output)
    {
        var files = windows.Files.Select(file => Path.GetFileName(file.Path)).ToList();
        var size = files.Sum(name => new FileInfo(Path.Combine(staged, name)).Length);
        var text = new StringBuilder();
        void Define(string name, string value) => text.Append($"!define {name} \"{Quoted(value)}\"\n");
        Define("TITLE", windows.Names.Title);
        Define("SHORT_NAME", windows.Names.ShortName);
        Define("MAKER", windows.Names.Maker);
        Define("VERSION", version);
        Define("ICON", Path.GetFullPath(icon));
        Define("OUTFILE", Path.GetFullPath(output));
        text.Append($"!define SIZE_KB {(size + 1023) / 1024}\n");
        text.Append("!macro INSTALL_FILES\n");
        foreach (var name in files)
            text.Append($"    File \"{Quoted(Path.GetFullPath(Path.Combine(staged, name)))}\"\n");
        text.Append("!macroend\n!macro REMOVE_FILES\n");
        foreach (var name in files)
            text.Append($"    Delete \"$INSTDIR\\{Quoted(name)}\"\n");
        text.Append("!macroend\n");
        return text.ToString();
    }

    /// <summary>Lays the bundle's files out beside <paramref name="path"/> and has makensis build the installer from them.</summary>
    public static void Write(Bundle windows, string root, string icon, string version, string path)
    {
        var staged = path + ".files";
        if (Directory.Exists(staged))
            Directory.Delete(staged, recursive: true);
        Directory.CreateDirectory(staged);
        try
        {
            foreach (var file in windows.Files)
            {
                using var source = file.Open();
                using var target = File.Create(Path.Combine(staged, Path.GetFileName(file.Path)));
                source.CopyTo(target);
            }
            var generated = Path.Combine(staged, "generated.nsh");
            File.WriteAllText(generated, Generated(windows, staged, icon, version, path), new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            Tools.Run("makensis", "-V2", "-INPUTCHARSET", "UTF8", $"-DGENERATED={generated}", Script(root));
        }
        finally
        {
            Directory.Delete(staged, recursive: true);
        }
    }

    /// <summary>A value inside NSIS's double quotes, where $ starts a variable and $\" is a quote.</summary>
    private static string Quoted(string value) => value.Replace("$", "$$", StringComparison.Ordinal).Replace("\"", "$\\\"", StringComparison.Ordinal);
}
