using System.Runtime.Versioning;
using System.Security.Principal;
using System.Text;
using BauCua.Engine;
using Microsoft.Win32;

namespace BauCua.Desktop.WindowsChecks;

/// <summary>Each check returns null when it holds, else what went wrong.</summary>
[SupportedOSPlatform("windows")]
internal static class Checks
{
    public static string? DisplayLanguage(string expected)
    {
        var name = WindowsUiLanguage.Name();
        if (name != expected)
            return $"Windows says its display language is '{name}', not '{expected}'";
        // With no locale variable set, as on most Windows machines, the game goes by the display language.
        var language = SystemLanguage.FromLocale(_ => null, WindowsUiLanguage.Name);
        var code = expected.Split('-')[0];
        var wanted = SystemLanguage.FromLocale(variable => variable == "LANG" ? code : null, () => null);
        return language == wanted && language != SystemLanguage.Unknown ? null : $"the display language {name} reads as {language}, not {wanted}";
    }

    /// <summary>The folders the game works out from the environment are the ones Windows itself names for the user.</summary>
    public static string? Folders()
    {
        var data = DataFolderLocator.Resolve("baucua-xocdia", HostOS.Windows, Environment.GetEnvironmentVariable);
        var cache = DataFolderLocator.ResolveCache("baucua-xocdia", HostOS.Windows, Environment.GetEnvironmentVariable);
        var roaming = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "baucua-xocdia");
        var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "baucua-xocdia", "cache");
        if (!string.Equals(data, roaming, StringComparison.OrdinalIgnoreCase))
            return $"the data folder is {data}, where Windows keeps roaming data in {roaming}";
        return string.Equals(cache, local, StringComparison.OrdinalIgnoreCase) ? null : $"the cache is {cache}, where Windows keeps local data in {local}";
    }

    public static string? KeptLoginProtected(string folder)
    {
        var log = new MemoryLog();
        var kept = new KeptLogin(folder, log, 1 << 20);
        var login = new SocialLogin("secret token", "lan", "Nguyễn Thị Lan", DateTimeOffset.UnixEpoch.AddYears(60));
        kept.Save(login);
        kept.Save(login with { Name = "Lan" });
        kept.Flush();
        if (log.Entries.Count > 0)
            return string.Join("; ", log.Entries.Select(e => e.Line));
        var read = new TaskCompletionSource<SocialLogin?>();
        kept.Load(read.SetResult);
        if (read.Task.Result != login with { Name = "Lan" })
            return $"the kept login reads back as {read.Task.Result}";
        // Wine takes a file's access list and keeps none: it answers with one made up from the Unix mode.
        if (UnderWine)
            return null;
        using var user = WindowsIdentity.GetCurrent();
        // Saved twice: the second file, renamed over the first, must be protected as well.
        var (allowed, inherits) = OwnerOnlyFile.Access(Path.Combine(folder, KeptLogin.FileName));
        return !inherits && allowed.Count == 1 && allowed[0] == user.User!.Value
            ? null
            : $"the file lets in {string.Join(", ", allowed)}{(inherits ? " and whoever its folder lets in" : "")}, not {user.User!.Value} alone";
    }

    public static bool UnderWine
    {
        get
        {
            using var wine = Registry.LocalMachine.OpenSubKey(@"Software\Wine");
            return wine is not null;
        }
    }

    /// <summary>A program that opens the file without sharing its deletion, as a scanner may, holds it for a moment while the game saves over it.</summary>
    public static string? ReplacedWhileOpen(string folder)
    {
        var path = Path.Combine(folder, "prefs.json.last-good");
        AtomicFile.Write(path, "old"u8);
        var held = new ManualResetEventSlim();
        var holder = Task.Run(() =>
        {
            using var scanner = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            held.Set();
            Thread.Sleep(300);
        });
        held.Wait();
        AtomicFile.Write(path, "new"u8);
        holder.Wait();
        var content = File.ReadAllText(path, Encoding.UTF8);
        return content == "new" ? null : $"the file holds '{content}' after the save";
    }
}
