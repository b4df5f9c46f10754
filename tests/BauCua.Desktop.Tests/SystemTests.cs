/*
 * Exercises the desktop's system services on a real temporary folder with a captured log: handing
 * urls to the platform's opener, keeping a device id on disk, and choosing a language. StartSystem
 * builds a new DesktopSystem over the folder the test owns, so calling it twice plays two runs of
 * one install. By default a process to be started only lands in a list, and no browser opens.
 * xUnit creates a new instance for each test case, so folder, log and list start out empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using BauCua.Engine;

namespace BauCua.Desktop.Tests;

public sealed class SystemTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private readonly List<ProcessStartInfo> started = [];

    public void Dispose() => folder.Dispose();

    /// <summary>A system as at the start of a run, with its device id file already on disk.</summary>
    private DesktopSystem StartSystem(Action<ProcessStartInfo>? start = null)
    {
        // Disposed as this method returns, so the caller gets a system whose data folder is
        // already closed; DeviceId and OpenUrl have to work without it.
        using var data = new DesktopDataFolder(folder.Path, log, IrregularFiles.TestLimit);
        return new DesktopSystem(HostOS.Linux, data, "English", log, start ?? started.Add);
    }

    [Theory]
    [InlineData(HostOS.Linux, "xdg-open", "URL")]
    [InlineData(HostOS.MacOS, "open", "URL")]
    [InlineData(HostOS.Windows, "rundll32", "url.dll,FileProtocolHandler|URL")]
    public void The_opener_gets_the_url_as_one_argument_and_no_shell(HostOS os, string program, string arguments)
    {
        // Holds characters a shell would act on (&, $(), ; and quotes), so any splitting or
        // expansion on the way would break the equality below.
        const string url = "https://www.example.com/a?b=1&c=$(id);d='e'";

        var command = UrlOpener.Command(os, url);

        Assert.False(command.UseShellExecute);
        Assert.Equal(program, command.FileName);
        // The bar only separates the expected arguments: the Windows row becomes two, the handler
        // name and then the url, unchanged.
        Assert.Equal(arguments.Split('|').Select(a => a == "URL" ? url : a), command.ArgumentList);
    }

    [Theory]
    [InlineData("https://www.example.com/baucua?ref=game&x=1")]
    [InlineData("http://127.0.0.1:8080/")]
    [InlineData("market://details?id=com.example.baucua")]
    [InlineData("fb://page/000000000000000")]
    public void A_plain_web_store_or_fan_page_url_is_handed_to_the_opener(string url)
    {
        StartSystem().OpenUrl(url);

        Assert.Equal(url, Assert.Single(started).ArgumentList.Single());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The rows cover schemes that are not accepted, a leading dash the opener could take for an
    /// option, a missing scheme or host, and a blank, backtick, quote or newline inside an
    /// otherwise good url.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://www.example.com/")]
    [InlineData("-help")]
    [InlineData("www.example.com")]
    [InlineData("")]
    [InlineData("https://www.example.com/a b")]
    [InlineData("https://www.example.com/`id`")]
    [InlineData("https://www.example.com/\"quoted\"")]
    [InlineData("https://www.example.com/\n--new-window")]
    [InlineData("https:///no-host")]
    public void Anything_else_is_refused_with_a_log_line(string url)
    {
        StartSystem().OpenUrl(url);

        Assert.Empty(started);
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        // Process.Start throws this exception when the program is missing; OpenUrl has to catch it
        // and name the program in the log.
        var system = StartSystem(_ => throw new Win32Exception(2, "No such file or directory"));

        system.OpenUrl("https://www.example.com/");

        Assert.Contains("xdg-open", Assert.Single(log.Entries).Line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_device_id_is_made_once_per_install()
    {
        var first = StartSystem().DeviceId;
        var again = StartSystem().DeviceId;
        // Seven letters are not 32 hex digits, so the next start must make a new id. The fourth
        // start at the end shows that the new id was saved too.
        File.WriteAllText(folder.File(DesktopSystem.DeviceIdFileName), "damaged");
        var replaced = StartSystem().DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, StartSystem().DeviceId);
    }

    [Theory]
    [MemberData(nameof(IrregularFiles.Unreadable), MemberType = typeof(IrregularFiles))]
    public async Task A_device_id_file_that_cannot_be_read_is_logged_and_replaced_by_a_new_id(string kind, Action<string> plant)
    {
        plant(folder.File(DesktopSystem.DeviceIdFileName));

        // Started on a pool thread, so a read that blocks on the planted file holds up that thread
        // and not the test's own.
        var id = await IrregularFiles.Finished(Task.Run(() => StartSystem().DeviceId), kind);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Line.StartsWith("data folder: cannot read device-id: ", StringComparison.Ordinal));
        Assert.Equal(id, StartSystem().DeviceId);
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG, and an empty value counts as unset: in the
    /// fourth row two empty ones let de_DE@euro through as German. A setting overrides them all.
    /// </summary>
    [Theory]
    [InlineData(null, null, "vi_VN.UTF-8", "", "Vietnamese")]
    [InlineData("en_US.UTF-8", "fr_FR", "vi_VN", "", "English")]
    [InlineData(null, "fr_FR.UTF-8", "vi_VN", "", "French")]
    [InlineData("", "", "de_DE@euro", "", "German")]
    [InlineData(null, null, "C.UTF-8", "", "English")]
    [InlineData(null, null, "POSIX", "", "English")]
    [InlineData(null, null, "xx_YY", "", "Unknown")]
    [InlineData(null, null, null, "", "Unknown")]
    [InlineData(null, null, "en_US.UTF-8", "Vietnamese", "Vietnamese")]
    public void The_language_comes_from_the_setting_or_else_the_locale(string? all, string? messages, string? lang, string setting, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, SystemLanguage.Resolve(setting, environment.GetValueOrDefault));
    }

    [Theory]
    [InlineData(null, "vi-VN", "", "Vietnamese")]
    [InlineData(null, "en-GB", "", "English")]
    [InlineData(null, "zh-Hans-CN", "", "Chinese")]
    [InlineData(null, null, "", "Unknown")]
    [InlineData("fr_FR.UTF-8", "vi-VN", "", "French")]
    [InlineData(null, "en-US", "Vietnamese", "Vietnamese")]
    public void Without_locale_variables_the_display_language_of_windows_is_used(string? lang, string? uiLocale, string setting, string expected)
    {
        // LC_ALL and LC_MESSAGES are absent here, and GetValueOrDefault answers null for them,
        // just as for an unset variable.
        var environment = new Dictionary<string, string?> { ["LANG"] = lang };

        Assert.Equal(expected, SystemLanguage.Resolve(setting, environment.GetValueOrDefault, () => uiLocale));
    }
}
